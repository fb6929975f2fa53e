using Vorrant.Engine.Backend;

namespace Vorrant.Engine.UI;

/// <summary>A piece of one laid-out line drawn in a single style; X and Y are relative to the line's top-left.</summary>
public sealed record TextRun(string Text, float X, float Y, float Width, FontStyle Style, float Size, bool Underline);
