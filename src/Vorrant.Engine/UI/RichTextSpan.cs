using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>
/// One piece of parsed label text: a run of characters in a single style, or a line break
/// (then <see cref="Text"/> is empty and the style says what the next line starts with).
/// </summary>
public readonly record struct RichTextSpan(string Text, FontStyle Style, float Scale, bool Underline, bool IsLineBreak = false);
