namespace Vorrant.Engine.Tweening;

/// <summary>How a looping tween continues: from its start again, or from where the last loop ended.</summary>
public enum LoopType
{
    Restart,
    Incremental,
}
