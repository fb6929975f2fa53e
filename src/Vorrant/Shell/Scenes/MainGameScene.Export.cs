using Vorrant.Export;

namespace Vorrant.Scenes;

public static partial class MainGameScene
{
    static partial void BuildExport(MainGameContext context)
    {
        var exportObject = context.MainObject.CreateChild("ExportController");
        context.Main.ExportController = exportObject.AddComponent<ExportController>();
    }
}
