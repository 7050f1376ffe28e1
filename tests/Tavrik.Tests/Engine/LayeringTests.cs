using System.Reflection;
using System.Xml.Linq;

namespace Tavrik.Tests.Engine;

/// <summary>
/// The layers point one way: the engine core knows no game and no MonoGame; the game's service
/// contracts know the engine core only; the game knows the engine and the contracts; the providers
/// know the contracts (and through them the engine), never the game itself, so the compiler keeps
/// them from its screens; only the executable brings in the MonoGame host. Checked twice: in what
/// each project file declares and in what each built assembly actually references.
/// </summary>
public class LayeringTests
{
    private static readonly string[] Window = ["MonoGame.Framework", "FontStashSharp", "Tavrik.Engine.MonoGame"];

    // Project → the projects it may reference directly, and the assembly name prefixes it must not use.
    public static TheoryData<string, string[], string[]> Rules => new()
    {
        { "Tavrik.Engine", [], [.. Window, "Tavrik.Contracts", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop"] },
        { "Tavrik.Engine.MonoGame", ["Tavrik.Engine"], ["Tavrik.Contracts", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop"] },
        { "Tavrik.Contracts", ["Tavrik.Engine"], [.. Window, "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop"] },
        { "Tavrik.Rules", [], [.. Window, "Tavrik.Engine", "Tavrik.Contracts", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop", "Tavrik.Server"] },
        { "Tavrik.Game", ["Tavrik.Engine", "Tavrik.Contracts", "Tavrik.Rules"], [.. Window, "Tavrik.Services", "Tavrik.Desktop", "Tavrik.Server"] },
        { "Tavrik.Services", ["Tavrik.Contracts"], [.. Window, "Tavrik.Game", "Tavrik.Desktop"] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_project_declares_and_uses_only_the_layers_below_it(string project, string[] allowedProjects, string[] forbidden)
    {
        var file = Path.Combine(RepoRoot(), "src", project, project + ".csproj");
        var xml = XDocument.Load(file);
        var projects = xml.Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension((string)e.Attribute("Include")!.Value.Replace('\\', '/')))
            .ToList();
        Assert.All(projects, p => Assert.Contains(p, allowedProjects));
        var packages = xml.Descendants("PackageReference").Select(e => (string)e.Attribute("Include")!).ToList();
        Assert.DoesNotContain(packages, p => forbidden.Any(f => p.StartsWith(f, StringComparison.Ordinal)));

        var assembly = Assembly.Load(project);
        var used = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(used, a => forbidden.Any(f => a.StartsWith(f, StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_the_executable_references_the_MonoGame_host()
    {
        var root = RepoRoot();
        var referrers = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Where(f => XDocument.Load(f).Descendants("ProjectReference")
                .Any(e => e.Attribute("Include")!.Value.Contains("Tavrik.Engine.MonoGame", StringComparison.Ordinal)))
            .Select(Path.GetFileNameWithoutExtension)
            .ToList();
        Assert.Equal(["Tavrik.Desktop"], referrers);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrik.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tavrik.sln not found above " + AppContext.BaseDirectory);
    }
}
