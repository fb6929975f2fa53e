using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// Arranges the main screen in the window at every layout, so it follows resizes. Portrait: the title bar on
/// top, the command panel at the bottom as tall as its buttons need, the story chain in between. Wide (wider
/// than tall): the title bar across the top, the chain on the left and the commands in a column on the right.
/// Other children keep their own anchors. Sizes are given at the usual text size and scaled by
/// <see cref="Theme.TextScale"/>. The chain always keeps <see cref="ChainShare"/> of the window's height in a
/// portrait window; the command panel scrolls in what is left when its rows need more.
/// </summary>
public sealed class ScreenLayout : Component, ILayoutController
{
    /// <summary>The bar across the top.</summary>
    public GameObject TitleBar = null!;

    /// <summary>The area of the story chain.</summary>
    public GameObject ChainArea = null!;

    /// <summary>The object that carries the <see cref="UI.CommandPanel"/>.</summary>
    public CommandPanel CommandPanel = null!;

    public float TitleBarHeight { get; set; } = 56;

    /// <summary>Share of a wide window's width that the command column takes, before the limits below.</summary>
    public float WidePanelFraction { get; set; } = 0.36f;

    public float MinPanelWidth { get; set; } = 320;

    public float MaxPanelWidth { get; set; } = 440;

    /// <summary>The narrowest command button in a portrait window, where height is dear and rows are wide.</summary>
    public float PortraitButtonWidth { get; set; } = 84;

    /// <summary>The narrowest command button in the wide column, where there is height to spare for more rows.</summary>
    public float WideButtonWidth { get; set; } = 100;

    /// <summary>The outline and the notes beside the chain: given a column between the chain and the commands in a wide window while open, hidden otherwise.</summary>
    public SidePanel? Side;

    /// <summary>Share of the width left to the chain and the side panel that the side panel takes, before the limits below.</summary>
    public float SidePanelFraction { get; set; } = 0.36f;

    public float MinSidePanelWidth { get; set; } = 240;

    public float MaxSidePanelWidth { get; set; } = 420;

    /// <summary>The notices: while one is up, the chain gives up a band at its foot to it, so it covers no card.</summary>
    public NoticeArea? Notices;

    /// <summary>Where a notice stands while no window is open, as of the last layout: the band the chain left it.</summary>
    public Rect ChainNoticeRect { get; private set; }

    /// <summary>
    /// Where a notice stands over an open window, as of the last layout: above the bottom of the command panel (the
    /// panel's column in a wide window), below a centred window, where only the shaded buttons lie under it.
    /// </summary>
    public Rect ScreenNoticeRect { get; private set; }

    /// <summary>How far a notice keeps from the edges of its band, at the usual text size.</summary>
    public float NoticeMargin { get; set; } = 16;

    /// <summary>Whether the last layout used the wide arrangement.</summary>
    public bool IsWide { get; private set; }

    /// <summary>The chain's least height in a portrait window before the buttons are packed tighter.</summary>
    public float MinChainHeight { get; set; } = 160;

    /// <summary>The narrowest a button may get in a portrait window too short for the usual width.</summary>
    public float CompactButtonWidth { get; set; } = 64;

    /// <summary>The least share of a portrait window's height the chain keeps, however many rows the commands need.</summary>
    public float ChainShare { get; set; } = 0.4f;

    public void LayoutChildren(UiSystem ui, Rect rect)
    {
        IsWide = rect.Width > rect.Height;
        var s = Theme.TextScale;
        var title = new Rect(rect.X, rect.Y, rect.Width, MathF.Min(TitleBarHeight * s, rect.Height));
        var below = new Rect(rect.X, title.Bottom, rect.Width, MathF.Max(0, rect.Height - title.Height));
        Rect chain;
        Rect panel;
        var side = default(Rect);
        var panelObject = CommandPanel.GameObject;
        if (IsWide)
        {
            CommandPanel.CaptionsAbove = true;
            var width = Math.Clamp(rect.Width * WidePanelFraction, MinPanelWidth * s, MathF.Max(MinPanelWidth * s, MaxPanelWidth * s));
            width = MathF.Min(width, rect.Width * 0.6f);

            // roomier buttons when the column is tall enough for the extra rows they take
            CommandPanel.MinButtonWidth = WideButtonWidth * s;
            if (CommandPanel.PreferredHeight(width) > below.Height)
            {
                CommandPanel.MinButtonWidth = PortraitButtonWidth * s;
            }
            chain = new Rect(below.X, below.Y, below.Width - width, below.Height);
            panel = new Rect(chain.Right, below.Y, width, below.Height);
            if (Side is { IsOpen: true })
            {
                // the chain keeps at least half of what the commands leave
                var sideWidth = Math.Clamp(chain.Width * SidePanelFraction, MinSidePanelWidth * s, MathF.Max(MinSidePanelWidth * s, MaxSidePanelWidth * s));
                sideWidth = MathF.Min(sideWidth, chain.Width * 0.5f);
                side = new Rect(chain.Right - sideWidth, below.Y, sideWidth, below.Height);
                chain = chain with { Width = chain.Width - sideWidth };
            }
        }
        else
        {
            // captions stand beside their rows unless at a large text size they would take too much of the width
            CommandPanel.CaptionsAbove = false;
            CommandPanel.CaptionsAbove = CommandPanel.ScaledCaptionWidth > rect.Width * 0.28f;
            CommandPanel.MinButtonWidth = PortraitButtonWidth * s;

            // a small window packs its buttons tighter before the chain is squeezed below a readable height
            // ...but the panel keeps room for a row and a half, enough to show that it scrolls
            var panelLeast = MathF.Min(CommandPanel.PreferredHeight(below.Width), (1.5f * Theme.Scaled(CommandPanel.RowHeight)) + CommandPanel.Padding.Vertical);
            var chainLeast = MathF.Max(rect.Height * ChainShare, MathF.Min(MinChainHeight * s, below.Height - panelLeast));
            if (below.Height - CommandPanel.PreferredHeight(below.Width) < chainLeast)
            {
                CommandPanel.MinButtonWidth = CompactButtonWidth * s;
            }

            // the chain keeps its share; the commands get the rest and scroll when their rows need more
            var height = MathF.Max(0, MathF.Min(CommandPanel.PreferredHeight(below.Width), below.Height - MathF.Min(chainLeast, below.Height)));
            chain = new Rect(below.X, below.Y, below.Width, below.Height - height);
            panel = new Rect(below.X, chain.Bottom, below.Width, height);
        }

        var margin = Theme.Spaced(NoticeMargin);
        ScreenNoticeRect = new Rect(panel.X + margin, below.Y + margin, MathF.Max(0, panel.Width - (2 * margin)), MathF.Max(0, panel.Bottom - below.Y - (2 * margin)));

        // a notice up takes a band at the chain's foot, at most half the chain; the chain's view ends above it
        var inner = MathF.Max(0, chain.Width - (2 * margin));
        var wanted = Notices?.WantedHeight(inner) ?? 0;
        var room = wanted > 0 ? MathF.Min(wanted + margin, chain.Height / 2) : 0;
        ChainNoticeRect = new Rect(chain.X + margin, chain.Bottom - room, inner, MathF.Max(0, room - margin));
        chain = chain with { Height = chain.Height - room };

        Side?.GameObject.SetActive(side.Width > 0);
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var area = child == TitleBar ? title
                : child == ChainArea ? chain
                : child == panelObject ? panel
                : child == Side?.GameObject ? side
                : child.Transform.Resolve(rect);
            ui.LayoutSubtree(child, area);
        }
    }
}
