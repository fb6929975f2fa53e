using System.Numerics;
using Vorrant.Engine;
using Vorrant.Engine.UI;

namespace Vorrant.Common;

/// <summary>Small helpers on engine and framework types; stateless.</summary>
public static partial class Extensions
{
    /// <summary>Scrolls <paramref name="scroll"/> to the bottom of its content over <paramref name="duration"/> seconds with the default ease.</summary>
    public static void ScrollToBottomSmoothly(this ScrollView scroll, float duration)
    {
        // the tween is not kept: each shown block starts its own, all towards the bottom
        Platform.Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, Vector2.Zero, duration);
    }
}
