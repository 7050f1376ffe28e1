using System.Globalization;
using System.Text.RegularExpressions;
using Tavrik.Bench.Window;
using Tavrik.Engine.Platform;
using Tavrik.Testing;

namespace Tavrik.Bench.Online;

/// <summary>
/// One player of an online duel: the game in a window of its own on an X display of its own, reaching
/// the service through a link of its own (<see cref="LinkProxy"/>), as an anonymous player the
/// service already knows by name and country (its token is in the game's stored settings, as after
/// its first start). Presses are injected into its display alone.
/// </summary>
internal sealed class OnlineWindow : IDisposable
{
    private readonly XTest _x;
    private readonly Dictionary<string, uint> _keys = new();

    public string Name { get; }
    public XServer Screen { get; }
    public LinkProxy Link { get; }
    public GameProcess Game { get; }

    private OnlineWindow(string name, XServer screen, LinkProxy link, GameProcess game)
    {
        Name = name;
        Screen = screen;
        Link = link;
        Game = game;
        _x = new XTest(screen.Display);
        _x.ReadServerTime(); // makes the window whose property changes give the server's time
    }

    /// <param name="display">the X display's number (started here)</param>
    /// <param name="japanese">the game's language setting: Japanese, else English</param>
    /// <param name="args">the game's further arguments (the launch option that opens the lobby)</param>
    public static OnlineWindow Open(int display, LocalService service, LinkProxy link, string name, string country, bool japanese, IEnumerable<string> args)
    {
        var token = service.MakePlayer(name, country);
        var address = link.Url + "/";
        var screen = XServer.Start(display);
        try
        {
            var game = GameProcess.Game(["--ranking-database", address, .. args],
                new Dictionary<string, string> { ["DISPLAY"] = screen.Display, ["TAVRIK_FRAME_LOG"] = FrameLogOf(display) },
                data =>
                {
                    using var prefs = new Tavrik.Engine.Storage.Prefs(Path.Combine(data, "save.db"), new Log(null, echo: false));
                    // The rules were read before (the one-player ones and the online ones).
                    prefs.SetInt("showrule", 1);
                    prefs.SetInt("showrule_online", 1);
                    prefs.SetString(global::Game.Scripts.Ranking.Player.NAME, name);
                    prefs.SetString(global::Game.Scripts.Ranking.Player.COUNTRY, country);
                    prefs.SetInt(Localize.LanguageSetting.PREFS_KEY, (int)(japanese ? Localize.EnumLangaugeSetting.Japanese : Localize.EnumLangaugeSetting.English));
                    prefs.SetString(Tavrik.Services.Ranking.RankingsSetup.TokenKey(new Uri(address)), token);
                    prefs.Save();
                });
            return new OnlineWindow(name, screen, link, game);
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    /// <summary>The window's frame log (TAVRIK_FRAME_LOG), kept after the run.</summary>
    public static string FrameLogOf(int display) => Path.Combine(Path.GetTempPath(), $"tavrik-online-frames-{display}.tsv");

    /// <summary>Presses and releases a key (an X keysym name: "space", "Return", "Escape", "Down"), held <paramref name="holdMs"/>.</summary>
    public double Key(string keysym, double holdMs = 30)
    {
        var code = KeyCode(keysym);
        var at = PreciseSleep.Now;
        _x.Key(code, true);
        var release = at + holdMs / 1000;
        PreciseSleep.Until(release);
        _x.Key(code, false);
        return at;
    }

    /// <summary>
    /// Presses a key at <paramref name="due"/> (host seconds), to the microsecond: when it was sent, and
    /// how long after that the X server had handled it (which stamps it with its own clock).
    /// </summary>
    public (double At, double ServerMs) KeyAt(string keysym, double due, double holdMs = 30)
    {
        var code = KeyCode(keysym);
        // Sleep most of the way, then spin for the exact moment.
        PreciseSleep.Until(due - 0.002);
        while (PreciseSleep.Now < due) { }
        var at = PreciseSleep.Now;
        _x.Key(code, true, mark: true);
        PreciseSleep.Until(at + holdMs / 1000);
        _x.Key(code, false);
        return (at, Duelist.ServerDelayMs(_x.ReadMark(), at));
    }

    private uint KeyCode(string keysym)
    {
        lock (_keys)
        {
            if (!_keys.TryGetValue(keysym, out var code)) _keys[keysym] = code = _x.Keycode(keysym);
            return code;
        }
    }

    /// <summary>Clicks at (<paramref name="x"/>, <paramref name="y"/>) of the game's 1080 × 1920 screen (the window fills the display).</summary>
    public void Click(double x, double y)
    {
        var (w, h) = _x.ScreenSize;
        _x.MoveTo((int)(x * w / 1080), (int)(y * h / 1920));
        _x.Button(true);
        Thread.Sleep(40);
        _x.Button(false);
    }

    /// <summary>Brings the pointer into the window (the X server gives the keys to the window under it).</summary>
    public void Aim()
    {
        var (w, h) = _x.ScreenSize;
        _x.MoveTo(w / 2 + 1, h / 2);
        _x.MoveTo(w / 2, h / 2);
    }

    public (double At, Match Match)? WaitFor(Regex pattern, double timeoutSeconds) => Game.WaitFor(pattern, timeoutSeconds);

    /// <summary>The game's last lines, for a failure's report.</summary>
    public void Tell(int lines = 8)
    {
        Console.WriteLine($"  {Name}'s last lines:");
        foreach (var (_, line) in Game.Lines.TakeLast(lines)) Console.WriteLine("      " + line);
    }

    public static double Seconds(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Game.Dispose();
        _x.Dispose();
        Screen.Dispose();
    }
}
