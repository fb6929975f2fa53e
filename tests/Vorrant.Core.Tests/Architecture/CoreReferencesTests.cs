using System.Reflection;
using System.Xml.Linq;
using Vorrant.Data;

namespace Vorrant.Core.Tests.Architecture;

/// <summary>The core stands on the platform services alone: never on the engine, the app, or a library that draws or talks to the desktop.</summary>
public sealed class CoreReferencesTests
{
    // matched on the name's start, so "Tmds.DBus" catches "Tmds.DBus.Protocol" and "SkiaSharp" its native assets
    private static readonly string[] Forbidden =
        ["Vorrant.Engine", "Vorrant", "Quendle", "Raylib-cs", "Raylib_cs", "SkiaSharp", "HarfBuzzSharp", "Tmds.DBus"];

    // the core's tests too: they start no host because they cannot reach one
    private static readonly string[] CoreProjects =
        ["src/Vorrant.Core/Vorrant.Core.csproj", "tests/Vorrant.Core.Tests/Vorrant.Core.Tests.csproj"];

    public static TheoryData<string> ProjectFiles() => new(CoreProjects);

    [Theory]
    [MemberData(nameof(ProjectFiles))]
    public void ProjectFile_AndEveryProjectItReaches_ReferenceNoEngineOrUi(string project)
    {
        var root = RepositoryRoot();
        var reached = new List<string>();
        var pending = new Stack<string>([Path.Combine(root, project)]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.TryPop(out var path))
        {
            if (!seen.Add(Path.GetFullPath(path)))
            {
                continue;
            }

            var document = XDocument.Load(path);
            foreach (var reference in document.Descendants("ProjectReference"))
            {
                var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, (string)reference.Attribute("Include")!));
                reached.Add(Path.GetFileNameWithoutExtension(target));
                pending.Push(target);
            }

            reached.AddRange(document.Descendants("PackageReference").Select(static p => (string)p.Attribute("Include")!));
        }

        Assert.Contains("Vorrant.Platform", reached);
        Assert.Equal([], reached.Where(IsForbidden).ToArray());
    }

    [Fact]
    public void BuiltAssembly_AndTheAssembliesItLoads_ReferenceNoEngineOrUi()
    {
        var core = typeof(CardParts).Assembly;
        Assert.Equal("Vorrant.Core", core.GetName().Name);
        var reached = new List<string>();
        var pending = new Stack<Assembly>([core]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.TryPop(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                if (name.Name is not { } simple || !seen.Add(simple))
                {
                    continue;
                }

                reached.Add(simple);
                // the framework's own assemblies are not walked: only ours and the packages can bring in a UI
                if (!simple.StartsWith("System", StringComparison.Ordinal) && simple is not ("mscorlib" or "netstandard"))
                {
                    pending.Push(Assembly.Load(name));
                }
            }
        }

        Assert.Contains("Vorrant.Platform", reached);
        Assert.Equal([], reached.Where(IsForbidden).ToArray());
    }

    [Theory]
    [InlineData("Vorrant.Engine", true)]
    [InlineData("Vorrant", true)]
    [InlineData("Tmds.DBus.Protocol", true)]
    [InlineData("SkiaSharp.NativeAssets.Linux", true)]
    [InlineData("Raylib-cs", true)]
    [InlineData("Vorrant.Platform", false)]
    [InlineData("Vorrant.Core", false)]
    [InlineData("LiteDB", false)]
    [InlineData("Markdig", false)]
    public void IsForbidden_TellsTheEngineAndUiLibrariesFromTheCoresOwn(string name, bool forbidden) =>
        Assert.Equal(forbidden, IsForbidden(name));

    private static bool IsForbidden(string name) =>
        Forbidden.Any(f => name == f || (name.StartsWith(f + ".", StringComparison.Ordinal) && !IsOwnBelow(name)));

    // the core's own project and the platform beneath it share the app's name and are allowed
    private static bool IsOwnBelow(string name) => name is "Vorrant.Core" or "Vorrant.Platform";

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quendle.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository's root (Quendle.slnx) is not above " + AppContext.BaseDirectory + ".");
    }
}
