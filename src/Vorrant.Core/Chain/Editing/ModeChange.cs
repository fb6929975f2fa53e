namespace Vorrant.Editing;

/// <summary>The switch between story mode and roll mode, undone by switching back.</summary>
public sealed class ModeChange : ChainChange
{
    /// <summary>A switch to <paramref name="storyMode"/>; undo goes to the other mode.</summary>
    public ModeChange(bool storyMode)
    {
        StoryMode = storyMode;
    }

    /// <summary>The mode switched to: true for story mode, false for roll mode.</summary>
    public bool StoryMode { get; }

    public override string Name => StoryMode ? "Switch to story mode" : "Switch to roll mode";

    public override void Apply(IChainEditor chain) => chain.SetStoryMode(StoryMode);

    public override void Revert(IChainEditor chain) => chain.SetStoryMode(!StoryMode);
}
