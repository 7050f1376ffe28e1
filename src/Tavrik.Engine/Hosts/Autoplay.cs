using System.Globalization;

namespace Tavrik.Engine.Hosts;

/// <summary>One timed input of an autoplay script.</summary>
public readonly record struct ScriptedInput(double Time, string Kind, Vector2 Position, int Pointer, Key Key, string? Text, PadButton Button = PadButton.A);

/// <summary>
/// Autoplay scripts: one event per line, "TIME ACTION ARGS", times in seconds since start, positions in
/// virtual-screen units. Actions: tap X Y, down X Y [ID], move X Y [ID], up X Y [ID],
/// key NAME (press and release), keydown NAME, keyup NAME, pad N BUTTON (press and release of pad N's
/// button: A, B, X, Y, Start, Back, Up, Down, Left, Right, …), paddown N BUTTON, padup N BUTTON, text WORDS.
/// Blank lines and # comments are skipped.
/// </summary>
public static class Autoplay
{
    public sealed class FormatError(string message) : Exception(message);

    /// <summary>Every action a script line may name.</summary>
    public static readonly string[] Actions = ["tap", "down", "move", "up", "key", "keydown", "keyup", "pad", "paddown", "padup", "text"];

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads and parses the script at <paramref name="path"/>; a file that is not UTF-8 text is a <see cref="FormatError"/>.</summary>
    public static List<ScriptedInput> Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new FormatError($"{path}: not a text script (byte {e.Index} is not UTF-8 text)");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, path);
    }

    public static List<ScriptedInput> Parse(string text, string fileName)
    {
        var list = new List<ScriptedInput>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].Trim();
            if (line.Length == 0) continue;
            string Where() => $"{fileName}:{n + 1}";
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw new FormatError($"{Where()}: expected 'TIME ACTION ...', got '{Shown(line)}'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
                throw new FormatError($"{Where()}: '{Shown(parts[0])}' is not a time in seconds");
            var action = parts[1].ToLowerInvariant();
            switch (action)
            {
                case "tap" or "down" or "move" or "up":
                {
                    if (parts.Length is < 4 or > 5) throw new FormatError($"{Where()}: '{action}' takes X Y{(action == "tap" ? "" : " [ID]")}");
                    var x = Number(parts[2], Where());
                    var y = Number(parts[3], Where());
                    var id = 0;
                    if (parts.Length == 5 && (!int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out id) || id < 0))
                        throw new FormatError($"{Where()}: '{Shown(parts[4])}' is not a pointer id");
                    list.Add(new ScriptedInput(time, action, new Vector2(x, y), id, Key.None, null));
                    break;
                }
                case "key" or "keydown" or "keyup":
                {
                    if (parts.Length != 3) throw new FormatError($"{Where()}: '{action}' takes one key name");
                    if (!Enum.TryParse<Key>(parts[2], true, out var key) || key == Key.None)
                        throw new FormatError($"{Where()}: unknown key '{Shown(parts[2])}'");
                    list.Add(new ScriptedInput(time, action, Vector2.Zero, 0, key, null));
                    break;
                }
                case "pad" or "paddown" or "padup":
                {
                    if (parts.Length != 4) throw new FormatError($"{Where()}: '{action}' takes a pad number and a button name");
                    if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var pad) || pad is < 0 or > 15)
                        throw new FormatError($"{Where()}: '{Shown(parts[2])}' is not a pad number (0 to 15)");
                    if (!Enum.TryParse<PadButton>(parts[3], true, out var button) || int.TryParse(parts[3], out _))
                        throw new FormatError($"{Where()}: unknown pad button '{Shown(parts[3])}'");
                    list.Add(new ScriptedInput(time, action, Vector2.Zero, pad, Key.None, null, button));
                    break;
                }
                case "text":
                    list.Add(new ScriptedInput(time, action, Vector2.Zero, 0, Key.None, line[(line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length)..].Trim()));
                    break;
                default:
                    throw new FormatError($"{Where()}: unknown action '{Shown(parts[1])}' ({string.Join(", ", Actions)})");
            }
        }
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        return list;
    }

    // A piece of the script as its error may echo it: cut, and with control and direction characters escaped.
    private static string Shown(string value) => Tavrik.Engine.Platform.LogText.Printable(value, 60);

    private static float Number(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatError($"{where}: '{Shown(s)}' is not a number");

    /// <summary>Feeds the events that are due at <paramref name="now"/>; taps and key presses release one tick later.</summary>
    public sealed class Player(IReadOnlyList<ScriptedInput> script)
    {
        /// <summary>
        /// Index of the first event not yet fed; it only moves forward, so a player runs its script
        /// once.
        /// </summary>
        private int _next;
        /// <summary>
        /// Releases owed by the last Feed call, run and cleared at the start of the next.
        /// </summary>
        private readonly List<Action<InputState>> _releases = new();

        /// <summary>
        /// After a final tap this stays false until one more Feed call has sent the release.
        /// </summary>
        public bool Finished => _next >= script.Count && _releases.Count == 0;

        /// <summary>Told of every scripted key press, for keys the host itself acts on (F11).</summary>
        public Action<Key>? KeyPressed { get; set; }

        /// <summary>
        /// Here now must be on the same scale as the script's times, in seconds since start.
        /// </summary>
        public void Feed(double now, InputState input)
        {
            // Old releases go out before new presses, so a press and its release never share a
            // call, and a second tap of the same pointer finds the first one lifted.
            foreach (var r in _releases) r(input);
            _releases.Clear();
            // Catches up on everything due: with events at 0.5 and 0.6, a first call at 0.7 queues
            // both, in that order.
            while (_next < script.Count && script[_next].Time <= now)
            {
                var e = script[_next++];
                // Script pointer 2 is queued as 1002. Both e and id are declared inside the loop,
                // so each stored release keeps its own values.
                var id = 1000 + e.Pointer;
                switch (e.Kind)
                {
                    case "tap":
                        input.QueuePointer(new PointerEvent(id, PointerPhase.Down, e.Position));
                        _releases.Add(i => i.QueuePointer(new PointerEvent(id, PointerPhase.Up, e.Position)));
                        break;
                    case "down": input.QueuePointer(new PointerEvent(id, PointerPhase.Down, e.Position)); break;
                    case "move": input.QueuePointer(new PointerEvent(id, PointerPhase.Move, e.Position)); break;
                    case "up": input.QueuePointer(new PointerEvent(id, PointerPhase.Up, e.Position)); break;
                    case "key":
                        // The callback runs before the key is queued, and for presses only, not
                        // releases.
                        KeyPressed?.Invoke(e.Key);
                        input.QueueKey(new KeyEvent(e.Key, true));
                        _releases.Add(i => i.QueueKey(new KeyEvent(e.Key, false)));
                        break;
                    case "keydown": KeyPressed?.Invoke(e.Key); input.QueueKey(new KeyEvent(e.Key, true)); break;
                    case "keyup": input.QueueKey(new KeyEvent(e.Key, false)); break;
                    case "pad":
                        // For pad events Pointer holds the pad number, passed on without the
                        // offset of 1000.
                        input.QueuePad(new PadEvent(e.Pointer, e.Button, true));
                        _releases.Add(i => i.QueuePad(new PadEvent(e.Pointer, e.Button, false)));
                        break;
                    case "paddown": input.QueuePad(new PadEvent(e.Pointer, e.Button, true)); break;
                    case "padup": input.QueuePad(new PadEvent(e.Pointer, e.Button, false)); break;
                    // Parse always sets the text for this action; the fallback covers scripts
                    // built directly in code.
                    case "text": input.QueueText(e.Text ?? ""); break;
                }
            }
        }
    }
}
