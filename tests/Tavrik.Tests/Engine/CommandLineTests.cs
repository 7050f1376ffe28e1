using Game.Platform;
using Tavrik.Desktop;
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Services;

namespace Tavrik.Tests.Engine;

// The tests also host the ranking service, whose Program is in the global namespace.
using Program = Tavrik.Desktop.Program;

public sealed class CommandLineTests
{
    private static readonly string[] SettingFlags = GameSettings.Names.Select(SettingsLoader.FlagName).ToArray();

    [Fact]
    public void Flags_are_read_and_screenshots_repeat()
    {
        var cl = CommandLine.Parse(["--data-dir", "/tmp/x", "--screenshot", "1.5:a.jpg", "--screenshot", "3:b.png", "--quit-after", "4", "--ad-fill-rate", "0.5", "--online", "join:k7qx2m"], SettingFlags);
        Assert.Equal("/tmp/x", cl.DataDir);
        Assert.Equal(new Game.Scripts.Online.OnlineStart(Game.Scripts.Online.OnlineStartKind.Join, "K7QX2M"), cl.Online);
        Assert.Equal([(1.5, "a.jpg"), (3.0, "b.png")], cl.Screenshots);
        Assert.Equal(4, cl.QuitAfter);
        Assert.Equal("0.5", cl.SettingFlags["--ad-fill-rate"]);
    }

    [Theory]
    [InlineData("unknown option '--frobnicate'", "--frobnicate")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--quit-after: 'soon' is not a positive number", "--quit-after", "soon")]
    [InlineData("--screenshot: 'shot.jpg' is not SECONDS:FILE", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot: 'Infinity:a.jpg' is not SECONDS:FILE", "--screenshot", "Infinity:a.jpg")]
    [InlineData("--data-dir: the name is empty", "--data-dir", "")]
    [InlineData("--autoplay: the name is empty", "--autoplay", " ")]
    [InlineData("'shot.bmp' must end in .jpg or .png", "--screenshot", "1:shot.bmp")]
    [InlineData("'shots/' is a folder; name a file in it, for example shots/shot.jpg", "--screenshot", "1:shots/")]
    [InlineData("is a folder", "--screenshot", "1:.")]
    [InlineData("--screenshot at 5 s would never be taken: --quit-after closes the game at 4 s", "--screenshot", "1:a.jpg", "--screenshot", "5:b.png", "--quit-after", "4")]
    [InlineData("--quit-after: 'Infinity' is not a positive number", "--quit-after", "Infinity")]
    [InlineData("--online: 'duel' is not room, quick or join:CODE", "--online", "duel")]
    [InlineData("--online: 'K7QX2O' is not a room code", "--online", "join:K7QX2O")]
    [InlineData("--online needs a value", "--online")]
    public void Bad_flags_say_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLine.UsageError>(() => CommandLine.Parse(args, SettingFlags));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Autoplay_scripts_parse_in_time_order_and_errors_name_file_and_line()
    {
        var script = Autoplay.Parse("# warm up\n2.5 key Space\n1 tap 540 1500\n3 down 10 20 2\n4 text たろう\n", "run.txt");
        Assert.Equal([1.0, 2.5, 3.0, 4.0], script.Select(s => s.Time));
        Assert.Equal(new Vector2(540, 1500), script[0].Position);
        Assert.Equal(Key.Space, script[1].Key);
        Assert.Equal(2, script[2].Pointer);
        Assert.Equal("たろう", script[3].Text);

        var e = Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse("1 tap 1 2\n\n2 jump 3 4\n", "run.txt"));
        Assert.StartsWith("run.txt:3:", e.Message);
        Assert.Contains("unknown action 'jump'", e.Message);
        Assert.Contains("run.txt:1:", Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse("soon tap 1 2", "run.txt")).Message);
        Assert.Contains("'Infinity' is not a time", Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse("Infinity tap 1 2", "run.txt")).Message);
        Assert.Contains("unknown key 'Hyper'", Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse("1 key Hyper", "run.txt")).Message);
    }

    [Theory]
    [InlineData("1\u001b[2J tap 1 2", "'1\\u001b[2J'")] // a terminal escape
    [InlineData("1 tap 1\u202E2 3", "'1\\u202e2'")] // a direction override
    [InlineData("1 key A\u0000B", "'A\\u0000B'")]
    public void A_script_error_shows_control_and_direction_characters_escaped(string line, string shown)
    {
        var message = Assert.Throws<Autoplay.FormatError>(() => Autoplay.Parse(line, "run.txt")).Message;
        Assert.Contains(shown, message);
        Assert.DoesNotContain(message, c => Tavrik.Engine.Platform.LogText.NeedsEscape(c));
    }

    [Fact]
    public void A_script_file_that_is_not_text_is_refused_without_echoing_its_bytes()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, [0x31, 0x20, 0x74, 0x61, 0x70, 0x00, 0xC3, 0x28, 0x1B, 0x5B, 0x32, 0x4A]);
            var message = Assert.Throws<Autoplay.FormatError>(() => Autoplay.Read(file)).Message;
            Assert.Contains("not a text script (byte 6 is not UTF-8 text)", message);
            Assert.DoesNotContain(message, c => c < ' ' || c == '\uFFFD');
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "2 tap 3 4\n"u8]); // a byte-order mark is text
            Assert.Equal(2, Assert.Single(Autoplay.Read(file)).Time);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_names_every_setting_flag_and_every_autoplay_action()
    {
        var words = CommandLine.Usage.Split([' ', '/', '|', ',', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.All(GameSettings.Names.Select(SettingsLoader.FlagName), flag => Assert.Contains(flag, words));
        Assert.All(Autoplay.Actions, action => Assert.Contains(action, words));
    }

    [SkippableTheory]
    [InlineData("/srv/games", "/srv/games/tavrik")]
    [InlineData("games/data", null)] // relative: ignored, as the XDG rules ask
    [InlineData("", null)]
    public void The_default_data_folder_takes_only_an_absolute_XDG_data_home(string xdg, string? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG folders are Linux's");
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "tavrik");
        Assert.Equal(expected ?? home, Program.DefaultDataFolder(n => n == "XDG_DATA_HOME" ? xdg : null));
    }

    [Fact]
    public void Settings_layer_file_then_environment_then_flags_and_bad_input_keeps_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-settings").FullName;
        try
        {
            var json = Path.Combine(dir, "tavrik.json");
            File.WriteAllText(json, """{ "adFillRate": 0.25, "timeServer": "time.example", "privacyPageUrl": "https://example.org/p" }""");
            var env = new Dictionary<string, string> { ["TAVRIK_TIME_SERVER"] = "env.example", ["TAVRIK_AD_NETWORK_ONLINE"] = "off" };
            var flags = new Dictionary<string, string> { ["--time-server"] = "flag.example" };
            var r = SettingsLoader.Load(json, env, flags);
            Assert.Empty(r.Errors);
            Assert.Equal(0.25, r.Settings.AdFillRate);
            Assert.Equal("flag.example", r.Settings.TimeServer);
            Assert.False(r.Settings.AdNetworkOnline);
            Assert.Equal("https://example.org/p", r.Settings.PrivacyPageUrl);

            File.WriteAllText(json, "{\n  \"adFillRate\": 0.25,\n  oops\n}");
            r = SettingsLoader.Load(json, new Dictionary<string, string>(), new Dictionary<string, string> { ["--ad-fill-rate"] = "2" });
            Assert.Equal(new GameSettings(), r.Settings);
            Assert.Contains(r.Errors, e => e.StartsWith(json + ":3:") && e.Contains("does not parse"));
            Assert.Contains(r.Errors, e => e.Contains("adFillRate") && e.Contains("'2' is not a number from 0 to 1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("unreadable")]
    public void A_settings_file_that_cannot_be_read_is_one_line_and_the_defaults(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-settings").FullName;
        try
        {
            var json = Path.Combine(dir, "tavrik.json");
            if (kind == "folder") Directory.CreateDirectory(json);
            else
            {
                // Whoever may read every file (root, as CI runs) cannot meet this; tools/misbehave runs it as another user.
                Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "every file is readable here");
                File.WriteAllText(json, """{ "adFillRate": 0.25 }""");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(json, UnixFileMode.None);
            }
            var r = SettingsLoader.Load(json, new Dictionary<string, string>(), new Dictionary<string, string>());
            Assert.Equal(new GameSettings(), r.Settings);
            var error = Assert.Single(r.Errors);
            Assert.StartsWith(json + ": ", error);
            Assert.Contains(kind == "folder" ? "is a folder" : "cannot be read (permission denied)", error);
            Assert.DoesNotContain('\n', error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(":0", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData("", " ", "offscreen", false)]
    public void Without_a_display_the_game_says_so_instead_of_drawing_into_nothing(string? display, string? wayland, string? driver, bool missing)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var reason = Program.NoDisplay(n => env.GetValueOrDefault(n));
        if (!OperatingSystem.IsLinux() || !missing) Assert.Null(reason);
        else Assert.Contains("no display found", reason);
    }

    [Theory]
    [InlineData(":0", null, "nonsense", "the video driver 'nonsense' named by SDL_VIDEODRIVER could not start")]
    [InlineData(null, "wayland-0", null, "the Wayland display 'wayland-0', and DISPLAY is not set")]
    [InlineData(":0", "wayland-0", null, "the display ':0': check that it answers")]
    [InlineData(null, null, "x\u001b[2J", "'x\\u001b[2J'")]
    public void A_window_that_does_not_open_is_told_by_what_chose_the_display(string? display, string? wayland, string? driver, string said)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var line = WindowTrouble.Describe(n => env.GetValueOrDefault(n));
        Assert.Contains(said, line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Theory]
    [InlineData("redis://game:s3cret@127.0.0.1:6379", "s3cret", true)]
    [InlineData("redis://alice:hunter2@127.0.0.1:99999", "hunter2", false)]
    [InlineData("rediss://carol:topsecret@[::1", "topsecret", false)]
    [InlineData("redis://bob:pw%zz@host:6379x", "pw%zz", false)]
    [InlineData("alice:hunter2@host:6379", "hunter2", false)]
    [InlineData("redis://alice:hunter 2@127.0.0.1:6379", "hunter 2", false)]
    [InlineData("redis://dave:p%40ss@127.0.0.1:6379", "p@ss", true)]
    [InlineData("http://u:s3cret@x", "s3cret", false)]
    public void A_ranking_address_user_info_never_reaches_a_log_line(string address, string password, bool accepted)
    {
        var r = SettingsLoader.Load(null, new Dictionary<string, string> { ["TAVRIK_RANKING_DATABASE"] = address }, new Dictionary<string, string>());
        Assert.Equal(accepted ? address : "", r.Settings.RankingDatabase);
        Assert.Equal(accepted ? 0 : 1, r.Errors.Count);
        using var log = new Tavrik.Engine.Platform.Log(null, echo: false);
        foreach (var secret in r.Secrets) log.AddSecret(secret);
        foreach (var e in r.Errors) log.Error(e);
        log.Info($"starting; {r.Settings}");
        // Whatever else quotes the address later (a client library's error, say) is masked too.
        log.Error($"could not connect to {address}: refused");
        log.Error($"could not connect to {Uri.UnescapeDataString(address.Replace("%zz", ""))}: refused");
        Assert.All(log.Lines, l => Assert.DoesNotContain(password, l));
        Assert.All(log.Lines, l => Assert.DoesNotContain("alice:", l));
        Assert.Contains(log.Lines, l => l.Contains("***@"));
    }

    [Theory]
    [InlineData("rankingKeyPrefix", "", "")]
    [InlineData("timeServer", "", ":x")]
    [InlineData("timeServer", "[", "")]
    public void A_long_bad_value_is_cut_in_its_error_line(string setting, string head, string tail)
    {
        var value = head + new string('h', 100_000) + tail;
        var r = SettingsLoader.Load(null, new Dictionary<string, string>(), new Dictionary<string, string> { [SettingsLoader.FlagName(setting)] = value });
        var error = Assert.Single(r.Errors);
        Assert.Contains(setting, error);
        Assert.InRange(error.Length, 1, 399);
    }

    [Fact]
    public void Long_values_are_cut_and_many_unknown_settings_make_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("tavrik-settings").FullName;
        try
        {
            var json = Path.Combine(dir, "tavrik.json");
            var body = string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"\"junk{i}\": {i}"));
            File.WriteAllText(json, "{" + body + $",\"adFillRate\": \"{new string('9', 100_000)}\"}}");
            var r = SettingsLoader.Load(json, new Dictionary<string, string>(), new Dictionary<string, string>());
            Assert.Equal(2, r.Errors.Count);
            Assert.Contains(r.Errors, e => e.Contains("200000 unknown settings 'junk0', 'junk1', 'junk2', …"));
            Assert.All(r.Errors, e => Assert.InRange(e.Length, 1, 399));
            Assert.Contains(r.Errors, e => e.Contains("adFillRate") && e.Contains("(100000 characters)"));
            Assert.Contains("(300 characters)", new GameSettings { TimeServer = new string('t', 300) }.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
