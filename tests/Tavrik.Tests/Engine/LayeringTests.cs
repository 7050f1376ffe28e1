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
        { "Tavrik.Contracts", ["Tavrik.Engine", "Tavrik.Online"], [.. Window, "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop"] },
        { "Tavrik.Online", ["Tavrik.Rules"], [.. Window, "Tavrik.Engine", "Tavrik.Contracts", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop", "Tavrik.Server", "Microsoft.AspNetCore"] },
        { "Tavrik.Rules", [], [.. Window, "Tavrik.Engine", "Tavrik.Contracts", "Tavrik.Game", "Tavrik.Services", "Tavrik.Desktop", "Tavrik.Server"] },
        { "Tavrik.Game", ["Tavrik.Engine", "Tavrik.Contracts", "Tavrik.Rules", "Tavrik.Online"], [.. Window, "Tavrik.Services", "Tavrik.Desktop", "Tavrik.Server"] },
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

    // The files that may read Runtime.Current: the static faces the game's code has always used
    // (each a one-line reach into the running game's services) and the entry points that the host or
    // another service calls into. A component reaches its own Runtime; other new code is handed the
    // runtime it works for.
    private static readonly string[] ReadersOfTheCurrentRuntime =
    [
        "src/Tavrik.Contracts/AdNetwork.cs",
        "src/Tavrik.Contracts/AnalyticsService.cs",
        "src/Tavrik.Contracts/GameSettings.cs",
        "src/Tavrik.Contracts/IHouseAdLook.cs",
        "src/Tavrik.Contracts/PushMessaging.cs",
        "src/Tavrik.Engine/Core/GameObject.cs",
        "src/Tavrik.Game/Ads/AdsConfig.cs",
        "src/Tavrik.Game/Ads/AdsManager.cs",
        "src/Tavrik.Game/Ads/InterstitialAdWrapper.cs",
        "src/Tavrik.Game/Ads/MainThreadHandler.cs",
        "src/Tavrik.Game/Ads/NetworkAdWrapper.cs",
        "src/Tavrik.Game/Analytics/AnalyticsManager.cs",
        "src/Tavrik.Game/Analytics/FirebaseAnalyticsManager.cs",
        "src/Tavrik.Game/Duel/BattleManager.EndOfRun.cs",
        "src/Tavrik.Game/Duel/BattleManager.cs",
        "src/Tavrik.Game/Duel/CharacterManager.cs",
        "src/Tavrik.Game/Duel/FighterTemplates.cs",
        "src/Tavrik.Game/History/ReactionHistory.cs",
        "src/Tavrik.Game/Infra/Tween/TweenManager.cs",
        "src/Tavrik.Game/Infra/Utility/Singletons.cs",
        "src/Tavrik.Game/Localize/LanguageSetting.cs",
        "src/Tavrik.Game/Localize/LocalizeCsvParser.cs",
        "src/Tavrik.Game/Localize/LocalizeManager.cs",
        "src/Tavrik.Game/Menu/Review.cs",
        "src/Tavrik.Game/Online/OnlineVisit.cs",
        "src/Tavrik.Game/Options/ComfortSettings.cs",
        "src/Tavrik.Game/Options/DisplayLag.cs",
        "src/Tavrik.Game/Platform/Rankings.cs",
        "src/Tavrik.Game/Platform/ShareManager.cs",
        "src/Tavrik.Game/Platform/TreeDatabase.cs",
        "src/Tavrik.Game/Ranking/Country.cs",
        "src/Tavrik.Game/Ranking/EndlessRanking.Date.cs",
        "src/Tavrik.Game/Ranking/EndlessRanking.cs",
        "src/Tavrik.Game/Ranking/EndlessRankingRequests.cs",
        "src/Tavrik.Game/Ranking/FirebaseWrapper.cs",
        "src/Tavrik.Game/Ranking/Player.cs",
        "src/Tavrik.Game/Ranking/RankingView.cs",
        "src/Tavrik.Game/Results/HighScore.cs",
        "src/Tavrik.Game/Scenes/Art.cs",
        "src/Tavrik.Game/Sound/SoundManagerStatic.cs",
        "src/Tavrik.Services/Ads/LocalBannerAd.cs",
        "src/Tavrik.Services/Ads/LocalFullScreenAd.cs",
    ];

    [Fact]
    public void Only_the_static_faces_and_the_entry_points_read_the_current_runtime()
    {
        var root = RepoRoot();
        var readers = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(Path.Combine(root, f)).Contains("Runtime.Current", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        var newReaders = readers.Except(ReadersOfTheCurrentRuntime).ToList();
        Assert.True(newReaders.Count == 0,
            "these files read Runtime.Current; a component has its own Runtime, other code takes the runtime it works for: "
            + string.Join(", ", newReaders));
        var noLonger = ReadersOfTheCurrentRuntime.Except(readers).ToList();
        Assert.True(noLonger.Count == 0, "these files no longer read Runtime.Current; take them off the list: " + string.Join(", ", noLonger));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrik.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tavrik.sln not found above " + AppContext.BaseDirectory);
    }
}
