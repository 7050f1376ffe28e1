using System.Text;

namespace Tavrik.Engine.Platform;

/// <summary>
/// The diagnostic log: information and error lines to a log file, and what a player can use to the
/// terminal (errors and notices; plain information stays in the file). The file is rotated when it
/// reaches <see cref="DefaultMaxBytes"/>: the old one becomes NAME.1, replacing the one before.
/// Every line is masked before it goes anywhere: the user-info of any address ("redis://user:pw@…")
/// and every secret handed to <see cref="AddSecret"/> become "***".
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly bool _echo;
    private readonly List<string> _lines = new();
    private readonly List<string> _secrets = new();
    private readonly TextWriter? _terminal;
    private StreamWriter? _file;
    private long _size;

    /// <summary>Every line written so far in this process (kept for tests and the debug overlay; capped).</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <param name="echo">Also write errors and notices to the terminal (<paramref name="terminal"/>, standard error by default).</param>
    public Log(string? path, bool echo = true, long maxBytes = DefaultMaxBytes, TextWriter? terminal = null)
    {
        _echo = echo;
        _terminal = terminal;
        _path = path;
        _maxBytes = maxBytes;
        if (path is null) return;
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        OpenFile();
    }

    private void OpenFile()
    {
        try
        {
            var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _size = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _file = null; }
    }

    /// <summary>Keeps the file under its size: the current one becomes NAME.1 and a new one starts.</summary>
    private void RotateIfFull(int nextBytes)
    {
        if (_file is null || _size + nextBytes <= _maxBytes || _size == 0) return;
        _file.Dispose();
        _file = null;
        try { File.Move(_path!, _path + ".1", true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        OpenFile();
        // A file that could not be moved keeps growing rather than losing lines.
    }

    /// <summary>A value that must never appear in a line (a password, say); masked wherever it occurs.</summary>
    public void AddSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 3) return;
        lock (_gate)
        {
            if (_secrets.Contains(secret)) return;
            _secrets.Add(secret);
            _secrets.Sort((a, b) => b.Length.CompareTo(a.Length)); // the longest first, so no part of one is left over
        }
    }

    /// <summary>Every secret of a database address: its user-info, raw and decoded, and the password alone.</summary>
    public void AddAddressSecrets(string? address)
    {
        foreach (var s in AddressMask.SecretsOf(address)) AddSecret(s);
    }

    /// <summary>Plain information: the log file only.</summary>
    public void Info(string message) => Write("INFO", message, terminal: false);
    /// <summary>Information a player can use (where the data folder is, a screenshot written): file and terminal.</summary>
    public void Notice(string message) => Write("INFO", message, terminal: true);
    public void Error(string message) => Write("ERROR", message, terminal: true);

    /// <summary>An error with its exception: the terminal gets its message, the file the whole trace.</summary>
    public void Error(string message, Exception e)
    {
        Write("ERROR", $"{message}: {e.Message}" + (_path is null ? "" : $" (details in {_path})"), terminal: true, file: false);
        Write("ERROR", $"{message}: {e}", terminal: false);
    }

    public string Mask(string text)
    {
        lock (_gate)
        {
            foreach (var s in _secrets) text = text.Replace(s, "***", StringComparison.Ordinal);
        }
        return AddressMask.MaskText(text);
    }

    /// <summary>
    /// Held while the process's standard error is pointed away from the terminal (a native library's
    /// complaints caught for the log file, on any thread): a line for the terminal waits for it
    /// rather than go into the log in their place.
    /// </summary>
    public static readonly Lock TerminalGate = new();

    private void Write(string level, string message, bool terminal, bool file = true)
    {
        message = Mask(message);
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
        var echo = _echo && terminal;
        lock (_gate)
        {
            if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
            _lines.Add($"{level} {message}");
            if (echo && _terminal is not null) _terminal.WriteLine(line);
            if (_file is not null && file)
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + 1;
                RotateIfFull(bytes);
                try
                {
                    _file?.WriteLine(line);
                    _size += bytes;
                }
                catch (IOException) { }
            }
        }
        // Outside the log's own lock: whoever holds the terminal may be writing to the log meanwhile.
        if (echo && _terminal is null)
            lock (TerminalGate) Console.Error.WriteLine(line);
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Closes the file; lines written after this (work on other threads finishing late) are kept in memory only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
