namespace Vorrant.Data;

/// <summary>
/// Who or what a block speaks for; the names are also the stored text and the HTML class names. The story
/// controller names the same values as <c>StoryController.BlockType</c>.
/// </summary>
public enum BlockKind
{
    Player = 0,
    Oracle = 1,
    Generator = 2,
    GM = 3,
    Mechanics = 4,
}
