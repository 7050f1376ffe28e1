using System.Globalization;

namespace Tavrik.Desktop;

/// <summary>The executable's flags. Any problem is a <see cref="UsageError"/> with a message for the player.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    public string? AutoplayFile { get; init; }
    public List<(double Time, string File)> Screenshots { get; init; } = new();
    public double? QuitAfter { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Seeds every random draw, so that an autoplay run plays out the same way each time.</summary>
    public int? Seed { get; init; }
    /// <summary>A way into an online duel to start at launch, as if the player had chosen it in the lobby.</summary>
    public Game.Scripts.Online.OnlineStart? Online { get; init; }
    public bool Help { get; init; }
    /// <summary>A development aid: an online match against a made-up opponent on this machine, for looking at the online battle.</summary>
    public bool OnlineDemo { get; init; }
    public bool Version { get; init; }
    /// <summary>Setting flags (--ranking-database URL, …), kept for the settings loader.</summary>
    public Dictionary<string, string> SettingFlags { get; init; } = new(StringComparer.Ordinal);

    public sealed class UsageError(string message) : Exception(message);

    public const string Usage =
        """
        Usage: Tavrik [options]
          --data-dir DIR          where settings, saves, rankings and logs live (default: $XDG_DATA_HOME/tavrik,
                          else ~/.local/share/tavrik)
          --fullscreen            start in fullscreen (F11 toggles it)
          --autoplay FILE         play a script of timed input, one per line: TIME tap X Y | down/move/up X Y [ID]
                                  | key/keydown/keyup NAME | pad/paddown/padup N BUTTON | text WORDS
          --screenshot T:FILE     save the game's window T seconds after start to FILE (.jpg or .png); may be repeated
          --quit-after SECONDS    close the game after that many seconds
          --seed N                fix the random draws (signal waits, opponents) so that a scripted run repeats
          --online room|quick|join:CODE
                                  open the online lobby at launch and make a room (its code is logged:
                                  "online room CODE made"), queue for a quick match, or join the room CODE,
                                  with the fighter last chosen there; needs a game service (--ranking-database);
                                  a player with no name yet is asked for one first
          --ranking-database URL, --ranking-key-prefix TEXT, --ranking-service-ca FILE, --time-server HOST,
          --ad-fill-rate 0..1, --ad-network-online true|false, --store-page-url URL, --privacy-page-url URL,
          --ad-app-id ID, --ad-unit-interstitial ID, --ad-unit-rewarded ID, --ad-unit-banner ID
                                  override the settings of tavrik.json and TAVRIK_* variables
          --online-demo           (development) an online match against a made-up opponent, refereed on this
                                  machine, to look at the online battle without a service
          --version               print the game's version
          --help                  show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args, IEnumerable<string> settingFlags)
    {
        var known = new HashSet<string>(settingFlags, StringComparer.Ordinal);
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageError($"{a} needs a value");
                return args[++i];
            }
            string PathValue()
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageError($"{a}: the name is empty; name a folder or file");
                return v;
            }
            switch (a)
            {
                case "--help" or "-h": cl = cl with { Help = true }; break;
                case "--version" or "-V": cl = cl with { Version = true }; break;
                case "--fullscreen": cl = cl with { Fullscreen = true }; break;
                case "--online-demo": cl = cl with { OnlineDemo = true }; break;
                case "--data-dir": cl = cl with { DataDir = PathValue() }; break;
                case "--autoplay": cl = cl with { AutoplayFile = PathValue() }; break;
                case "--quit-after":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var q) || q <= 0 || !double.IsFinite(q))
                        throw new UsageError($"--quit-after: '{v}' is not a positive number of seconds");
                    cl = cl with { QuitAfter = q };
                    break;
                }
                case "--online":
                {
                    var v = Value();
                    try { cl = cl with { Online = Game.Scripts.Online.OnlineStart.Parse(v) }; }
                    catch (FormatException e) { throw new UsageError($"--online: {e.Message}"); }
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageError($"--seed: '{v}' is not a whole number");
                    cl = cl with { Seed = seed };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    var colon = v.IndexOf(':');
                    if (colon <= 0 || colon == v.Length - 1 ||
                        !double.TryParse(v[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                        throw new UsageError($"--screenshot: '{v}' is not SECONDS:FILE (for example 3:shot.jpg)");
                    cl.Screenshots.Add((t, CheckShotFile(v[(colon + 1)..])));
                    break;
                }
                default:
                    if (known.Contains(a)) { cl.SettingFlags[a] = Value(); break; }
                    throw new UsageError($"unknown option '{a}' (see --help)");
            }
        }
        if (cl.QuitAfter is { } quit && cl.Screenshots.FirstOrDefault(s => s.Time >= quit) is { File: not null } late)
            throw new UsageError($"--screenshot at {late.Time.ToString(CultureInfo.InvariantCulture)} s would never be taken: --quit-after closes the game at {quit.ToString(CultureInfo.InvariantCulture)} s");
        return cl;
    }

    /// <summary>The kinds of picture a screenshot can be written as, by the name's ending.</summary>
    public static readonly string[] ShotExtensions = [".jpg", ".jpeg", ".png"];

    private static string CheckShotFile(string file)
    {
        // Tested before the ending, so "shots/" gets the folder message and an existing folder
        // called "x.png" is not taken for a picture.
        if (file.EndsWith('/') || file.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(file))
            throw new UsageError($"--screenshot: '{file}' is a folder; name a file in it, for example {Path.Combine(file, "shot.jpg")}");
        // Lower-casing is only for the comparison: "Shot.JPG" is accepted and returned unchanged.
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (!ShotExtensions.Contains(ext))
            throw new UsageError($"--screenshot: '{file}' must end in .jpg or .png (the picture is written as one of those)");
        return file;
    }
}
