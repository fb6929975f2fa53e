namespace Vorrant.Engine.Backend;

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    /// <summary>Returns the clipboard's text, or the empty text when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
