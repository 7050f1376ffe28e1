using System.Text;
using Game.Platform;

namespace Tavrik.Services.Analytics;

/// <summary>
/// Analytics for the desktop: each event becomes one JSON line in analytics.jsonl in the data folder,
/// with its name, its parameters (an object of texts, in the order sent) and the UTC time, plus the
/// user id and user properties once they are set. While collection is disabled events are dropped.
/// A file that cannot be written throws, as a failing service would; the game's adapter contains it.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private string? _userId;
    private bool _enabled = true;

    public string FilePath { get; }

    public LocalAnalytics(string dataFolder, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate) _enabled = enabled;
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (!_enabled) return;
            var line = Line(name, parameters);
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n", Encoding.UTF8);
        }
    }

    public void SetUserId(string userId)
    {
        lock (_gate) _userId = userId;
    }

    public void SetUserProperty(string name, string property)
    {
        lock (_gate) _userProperties[name] = property;
    }

    // The line is put together by hand: the JSON library's first use costs several milliseconds, and
    // the first event is sent from a tap (the choice of a mode), in the frame that answers it.
    private string Line(string name, AnalyticsParameter[] parameters)
    {
        var b = new StringBuilder(128);
        b.Append("{\"name\":");
        Quoted(b, name);
        b.Append(",\"parameters\":{");
        for (var i = 0; i < parameters.Length; i++)
        {
            if (i > 0) b.Append(',');
            Quoted(b, parameters[i].Name);
            b.Append(':');
            Quoted(b, parameters[i].Value);
        }
        b.Append("},\"time\":");
        Quoted(b, _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
        if (_userId is not null)
        {
            b.Append(",\"userId\":");
            Quoted(b, _userId);
        }
        if (_userProperties.Count > 0)
        {
            b.Append(",\"userProperties\":{");
            var first = true;
            foreach (var (key, value) in _userProperties)
            {
                if (!first) b.Append(',');
                first = false;
                Quoted(b, key);
                b.Append(':');
                Quoted(b, value);
            }
            b.Append('}');
        }
        return b.Append('}').ToString();
    }

    /// <summary>A JSON string: quotes, backslashes and control characters escaped, the rest as it is.</summary>
    private static void Quoted(StringBuilder b, string? text)
    {
        b.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case < ' ': b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: b.Append(c); break;
            }
        }
        b.Append('"');
    }
}
