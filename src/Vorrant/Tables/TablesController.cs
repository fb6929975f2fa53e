using Vorrant.Common;
using Vorrant.Dice;
using Vorrant.Engine;
using Vorrant.Generators;
using Vorrant.Journals;
using Vorrant.Managers;
using Vorrant.Story;

namespace Vorrant.Tables;

/// <summary>
/// The tables and dice of the main scene: the catalog of the data folder's tables beside the built-in ones,
/// kept up with the files on disk each frame; rolls of a table as Generator cards and of dice as Mechanics
/// cards; the tables the player pinned to the command panel, kept in the preferences; and "New table".
/// </summary>
public sealed class TablesController : Component
{
    /// <summary>The title of the dice prompt and of the command.</summary>
    public const string RollDiceTitle = "Roll dice";

    /// <summary>What the dice prompt asks.</summary>
    public const string RollDiceQuestion = "Type the dice to roll: d20, 2d6+3, 4d6kh3, d6!, 6d10>=8f1, 2d6r1, (d6+2)*3.";

    /// <summary>The generator that rolls a table into a card; it lives on this object.</summary>
    public TableGenerator Generator = null!;

    /// <summary>The Tables window.</summary>
    public UI.TablesWindow Window = null!;

    /// <summary>Shows the tables folder after "New table"; null where the desktop offers no way.</summary>
    public IFolderOpener? FolderOpener;

    /// <summary>Asks the player for a tables file to import; null where the desktop has no chooser (a dropped file imports too).</summary>
    public IFileChooser? FileChooser;

    private Task<FileChoice>? _choosing;

    private MainController _main = null!;
    private TableFolderWatcher? _watcher;

    /// <summary>The player's tables and the built-in ones; made at scene start.</summary>
    public TableCatalog Catalog { get; private set; } = null!;

    /// <summary>The watcher of the tables folder, polled each frame.</summary>
    public TableFolderWatcher? Watcher => _watcher;

    /// <summary>The names of the pinned tables, in pinning order.</summary>
    public IReadOnlyList<string> Pins => Settings.AppSettings.Of(Host).PinnedTables;

    /// <summary>Raised after the pins changed.</summary>
    public event Action? PinsChanged;

    /// <summary>Raised with a sentence for the player when something could not be done.</summary>
    public event Action<string>? NoticeRaised;

    /// <summary>Raised after an import, done or refused, with what it did.</summary>
    public event Action<Import.TableImporter.Outcome>? Imported;

    /// <summary>The last import's outcome; null before the first.</summary>
    public Import.TableImporter.Outcome? LastImport { get; private set; }

    protected override void Start()
    {
        _main = Helpers.FindMainController();
        // read off the frame's thread: a start never waits on the player's files, however many tables they hold
        Catalog = new TableCatalog(Path.Combine(Host.Paths.DataDirectory, TableCatalog.FolderName), readNow: false);
        // the generators filled their tables in their own start steps, which ran before this one
        Catalog.SetBuiltIns(BuiltInTables.From(_main.GeneratorController.GameObject));
        Generator.Catalog = Catalog;
        _watcher = Catalog.Watch();
        // the panel's pinned buttons may have started before this
        PinsChanged?.Invoke();
    }

    protected override void Update()
    {
        foreach (var path in Host.Ui.Input.DroppedFiles)
        {
            if (Import.ForeignTables.Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
            {
                ImportFile(path);
            }
        }

        PollChooser();
        _watcher?.Poll(Host.Time);
        if (Catalog?.IsReading == true)
        {
            Catalog.Poll();

            // the read ends on its own thread; a frame now and then takes it in while the loop would sleep
            Host.RequestFrameAt(Host.Time + 0.05);
        }
    }

    /// <summary>"Import…": asks the desktop's file chooser for a tables file; without one the player is told to drop the file onto the window.</summary>
    public void BeginImport()
    {
        if (_choosing is not null)
        {
            return;
        }

        if (FileChooser is null)
        {
            Report(NoChooserOutcome(null));
            return;
        }

        _choosing = FileChooser.OpenAsync(new FileChooserRequest("Import tables", FilterName: "Tables (.md, .txt, .json)", FilterPattern: "*.md;*.txt;*.json"));
        // the answer comes on another thread while the app may sit without frames: it asks for one
        var host = Host;
        _choosing.ContinueWith(_ => host.RequestRedraw(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        PollChooser();
    }

    /// <summary>
    /// Imports the tables file at <paramref name="path"/> into the tables folder (see <see cref="Import.TableImporter"/>),
    /// reads the folder again and shows the Tables window with the first imported table chosen and the outcome.
    /// </summary>
    public Import.TableImporter.Outcome ImportFile(string path)
    {
        var outcome = Import.TableImporter.Import(path, Catalog.Folder.Path);
        Catalog.Refresh();
        Report(outcome);
        return outcome;
    }

    private void Report(Import.TableImporter.Outcome outcome)
    {
        LastImport = outcome;
        if (!Window.Window.IsVisible)
        {
            Window.Show();
        }

        Imported?.Invoke(outcome);
    }

    private Import.TableImporter.Outcome NoChooserOutcome(string? reason) =>
        new([], null, null, [], (reason is null ? "" : reason + " ") + "Drop a tables file (.md, .txt or .json) onto the window to import it, or put it into " + Catalog.Folder.Path + ".");

    private void PollChooser()
    {
        if (FileChoice.Take(ref _choosing) is not { } choice)
        {
            return;
        }

        switch (choice.Outcome)
        {
            case FileChoice.Status.Chosen:
                ImportFile(choice.Path!);
                break;
            case FileChoice.Status.Unavailable:
                Report(NoChooserOutcome(choice.Reason));
                break;
            default:
                break;
        }
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Whether a roll asks the question first and the interpretation after (story mode).</summary>
    public bool AsksAroundRolls => _main.GeneratorController.StoryMode;

    /// <summary>Opens the Tables window.</summary>
    public void ShowTables() => Window.Show();

    /// <summary>
    /// Rolls <paramref name="table"/> as a Generator card titled with its name; in story mode the run first asks the
    /// question and then the interpretation. <paramref name="ended"/> is told when the run is over whether a card was added.
    /// </summary>
    public void Roll(ITable table, Action<bool>? ended = null)
    {
        var added = false;
        Generator.RollCard(table, (parts, kept) =>
        {
            added = true;
            _main.GeneratorController.AddDelivered(parts, kept, StoryController.BlockType.Generator, Data.CardSource.FromTable(table.Name));
        }, ended is null ? null : () => ended(added));
    }

    /// <summary>Rolls the table named <paramref name="name"/>; when there is none the player gets a notice. False then.</summary>
    public bool Roll(string name)
    {
        if (Catalog.Find(name) is not { } table)
        {
            NoticeRaised?.Invoke("No table is named \"" + name + "\" any more. Unpin it in the Tables window.");
            return false;
        }

        Roll(table);
        return true;
    }

    /// <summary>Asks for a dice expression in the prompt and rolls it (see <see cref="RollDice(string)"/>).</summary>
    public void AskForDice() => AskForDice(RollDiceQuestion, "");

    /// <summary>
    /// The sentence with its last word bound to the one before by a no-break space, so a short end such as
    /// "-". never wraps onto a line of its own.
    /// </summary>
    public static string KeepEndTogether(string sentence)
    {
        var last = sentence.TrimEnd().LastIndexOf(' ');
        return last <= 0 ? sentence : string.Concat(sentence.AsSpan(0, last), "\u00A0", sentence.AsSpan(last + 1));
    }

    /// <summary>
    /// Rolls <paramref name="expression"/> from the shared random source into a Mechanics card
    /// ("2d6+3: [4, 2] + 3 = 9"). A malformed expression adds nothing: the prompt comes back with the reason,
    /// naming the column, and the text as typed. Returns whether a card was added.
    /// </summary>
    public bool RollDice(string expression)
    {
        if (!DiceExpression.TryParse(expression, out var dice, out var error))
        {
            AskForDice("<b>" + Editing.PlayerTextEscaping.EscapeTypedText(KeepEndTogether(error!.Message)) + "</b><br>" + RollDiceQuestion, expression);
            return false;
        }

        _main.StoryController.AddStoryBlock(
            Data.CardParts.Kept(dice!.Roll(Host.Random).Text), StoryController.BlockType.Mechanics, Data.CardSource.FromDice(expression.Trim()));
        return true;
    }

    /// <summary>Whether a table of that name is pinned, ignoring case.</summary>
    public bool IsPinned(string name) => Pins.Contains(name, StringComparer.OrdinalIgnoreCase);

    /// <summary>Pins or unpins the table named <paramref name="name"/> and keeps the pins in the settings.</summary>
    public void SetPinned(string name, bool pinned)
    {
        if (pinned == IsPinned(name))
        {
            return;
        }

        var settings = Settings.AppSettings.Of(Host);
        settings.PinnedTables = pinned
            ? [.. settings.PinnedTables, name]
            : [.. settings.PinnedTables.Where(p => !string.Equals(p, name, StringComparison.OrdinalIgnoreCase))];
        if (settings.SaveProblem is { } problem)
        {
            NoticeRaised?.Invoke("The pinned tables could not be kept for the next start: " + problem);
        }

        PinsChanged?.Invoke();
    }

    /// <summary>
    /// "New table": writes a starter file into the tables folder and asks the desktop to show the folder. Returns
    /// a sentence for the player: where the file is, and why the folder could not be shown when it could not.
    /// </summary>
    public string CreateStarterFile()
    {
        string path;
        try
        {
            path = Catalog.CreateStarterFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The new table could not be written into " + Catalog.Folder.Path + ": " + e.Message;
        }

        var written = "Wrote " + Path.GetFileName(path) + " in " + Catalog.Folder.Path + ".";
        var fault = FolderOpener is null ? "Open the folder in your file manager to edit it." : FolderOpener.Open(Catalog.Folder.Path);
        return fault is null ? written : written + " " + fault;
    }

    private void AskForDice(string description, string typed)
    {
        _main.PopupController.ShowSimpleInput(RollDiceTitle, description, text => RollDice(text));
        var prompt = _main.PopupController.SimpleInput.GetComponent<UI.PlayerInputWindow>()!;
        if (typed.Length > 0)
        {
            prompt.InputField.Text = typed;
        }

        prompt.Chart?.Follow();
    }
}
