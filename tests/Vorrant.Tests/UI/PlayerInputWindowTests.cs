/*
 * Checks the text prompt on its own and as opened through the popup controller. Prompt.Show sets
 * the texts, the empty focused field and the callback, but leaves the window closed;
 * ShowSimpleInput also opens it. OnOkClicked hands the field's text to the callback of the latest
 * Show.
 */
using Vorrant.Tests.Support;

namespace Vorrant.Tests.UI;

public sealed class PlayerInputWindowTests : IDisposable
{
    private readonly GeneratorScene _scene = new();
    /// <summary>
    /// Two lists, so a test can tell which of two callbacks received the answer.
    /// </summary>
    private readonly List<string> _first = [];
    private readonly List<string> _second = [];

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Show_PreparesTheTextsClearsAndFocusesTheFieldWithoutShowingTheWindow()
    {
        _scene.Prompt.InputField.Text = "left over";

        _scene.Prompt.Show("Title", "<i>Question</i><br>Result", _first.Add);

        Assert.Equal("", _scene.Prompt.InputField.Text);
        Assert.True(_scene.Prompt.InputField.IsFocused);
        Assert.Equal("Title", _scene.Prompt.Title.Text);
        Assert.Equal("<i>Question</i><br>Result", _scene.Prompt.Description.Text);
        Assert.False(_scene.PromptWindow.IsVisible);
    }

    /// <summary>
    /// Empty input is passed on and spaces are not trimmed; judging the answer is left to the
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  spaced out  ")]
    public void OnOkClicked_PassesTheFieldTextExactlyAsTyped(string typed)
    {
        _scene.Prompt.Show("T", "D", _first.Add);

        _scene.Answer(typed);

        Assert.Equal([typed], _first);
    }

    [Fact]
    public void OnOkClicked_Twice_CallsBackTwiceWithTheTextAtEachClick()
    {
        _scene.Prompt.Show("T", "D", _first.Add);

        // A click neither uses up the callback nor clears the field, so a second click calls it
        // again with the text of that moment.
        _scene.Answer("one");
        _scene.Answer("two");

        Assert.Equal(["one", "two"], _first);
        Assert.Equal("two", _scene.Prompt.InputField.Text);
    }

    [Fact]
    public void OnOkClicked_BeforeAnyShow_DoesNothing()
    {
        _scene.Prompt.InputField.Text = "typed";

        // No callback has been set yet; an exception here would fail the test directly, and the
        // host must have no reported error either.
        _scene.Prompt.OnOkClicked();

        Assert.Empty(_scene.Headless.Host.ReportedErrors);
    }

    [Fact]
    public void ShowSimpleInput_OnAnOpenPrompt_TakesItOverAndTheEarlierCallbackIsNeverCalled()
    {
        _scene.Popups.ShowSimpleInput("First", "First question", _first.Add);
        _scene.Prompt.InputField.Text = "half typed";
        // Subscribed once the prompt is open, so zero events means the second call reused the
        // visible window without closing and reopening it.
        var events = 0;
        _scene.PromptWindow.OnVisibilityChanged += () => events++;

        _scene.Popups.ShowSimpleInput("Second", "Second question", _second.Add);
        _scene.Answer("answer");

        Assert.True(_scene.PromptWindow.IsVisible);
        Assert.Equal(0, events);
        Assert.Equal("Second", _scene.Prompt.Title.Text);
        Assert.Equal("Second question", _scene.Prompt.Description.Text);
        Assert.Empty(_first);
        Assert.Equal(["answer"], _second);
    }

    [Fact]
    public void ShowSimpleInput_ClearsTheFieldLeftFromTheLastPrompt()
    {
        _scene.Popups.ShowSimpleInput("First", "Q", _first.Add);
        _scene.Answer("old answer");

        _scene.Popups.ShowSimpleInput("Second", "Q", _second.Add);
        // OK is pressed without typing, so a leftover "old answer" would reach the second
        // callback.
        _scene.Prompt.OnOkClicked();

        Assert.Equal([""], _second);
    }
}
