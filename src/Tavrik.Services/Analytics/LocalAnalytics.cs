using System.Text;
using System.Text.Json;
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

    private string Line(string name, AnalyticsParameter[] parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters) json.WriteString(p.Name, p.Value);
            json.WriteEndObject();
            json.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            if (_userId is not null) json.WriteString("userId", _userId);
            if (_userProperties.Count > 0)
            {
                json.WriteStartObject("userProperties");
                foreach (var (key, value) in _userProperties) json.WriteString(key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
