/*
 * Exercises loading and playing sounds from the repository's sounds folder. Tests that pass
 * enabled: false give the same result with or without a sound card; the others accept either case.
 * LoadSound must give one object per name and null for a name it cannot serve, and Play must not
 * throw, even after Dispose.
 */
using Quendle.Backend;
using Quendle.Tests.Support;

namespace Quendle.Tests.Backend;

public sealed class RaylibAudioTests
{
    private static string Sounds => Path.Combine(RepoPaths.Assets, "sounds");

    [Theory]
    [InlineData("mouse_over")]
    [InlineData("button_click")]
    public void LoadSound_OnASilentDevice_GivesAStandInThatPlaysNothing(string name)
    {
        using var audio = new RaylibAudio(Sounds, enabled: false);

        var sound = audio.LoadSound(name);
        audio.Play(sound!, 0.5f);

        Assert.False(audio.IsReady);
        Assert.Equal(name, sound!.Name);
        Assert.False(((RaylibSound)sound).HasSamples);
    }

    /// <summary>
    /// The second name climbs out of the folder and the last two are blank; each gets null and not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("no_such_sound")]
    [InlineData("../fonts/DejaVuSans")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("   ")]
    public void LoadSound_MissingOrOutsideTheSoundsFolder_IsNull(string name)
    {
        using var audio = new RaylibAudio(Sounds, enabled: false);

        Assert.Null(audio.LoadSound(name));
    }

    [Fact]
    public void LoadSound_SameNameTwice_GivesTheSameSound()
    {
        using var audio = new RaylibAudio(Sounds, enabled: false);

        Assert.Same(audio.LoadSound("mouse_over"), audio.LoadSound("mouse_over"));
    }

    [Fact]
    public void Play_OnWhateverDeviceThisMachineHas_NeverThrowsAndCapsItsVoices()
    {
        // with no sound card this exercises the silent path, with one the voice pool
        using var audio = new RaylibAudio(Sounds);
        var click = (RaylibSound)audio.LoadSound("button_click")!;

        // Asks for four more plays than there are voices, so the cap is reached when the device
        // works.
        for (var i = 0; i < RaylibSound.MaxVoices + 4; i++)
            audio.Play(click, 0.5f);

        Assert.Equal(audio.IsReady, click.HasSamples);
        Assert.InRange(click.VoiceCount, 0, RaylibSound.MaxVoices);
    }

    [Fact]
    public void Play_AfterDispose_DoesNothing()
    {
        // Disposed by hand halfway, since the sound has to be loaded while the device still
        // exists.
        var audio = new RaylibAudio(Sounds);
        var tick = audio.LoadSound("mouse_over")!;
        audio.Dispose();

        audio.Play(tick, 1f);

        Assert.Null(audio.LoadSound("mouse_over"));
    }
}
