using System.Globalization;

namespace Bladebound.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime Utc);

/// <summary>
/// The engine log: to the console and to a log file in the user's data folder. Listeners (tests, an
/// on-screen console) subscribe to <see cref="MessageLogged"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static bool _fileFailed;

    /// <summary>Console output can be silenced (benchmarks, noisy tests); the file and listeners still get every line.</summary>
    public static bool WriteToConsole { get; set; } = true;
    public static bool WriteToFile { get; set; } = true;

    public static event Action<LogEntry>? MessageLogged;

    public static void Info(object? message) => Write(LogLevel.Info, Text(message), null);
    public static void Warning(object? message) => Write(LogLevel.Warning, Text(message), null);
    public static void Error(object? message) => Write(LogLevel.Error, Text(message), null);

    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.Message : $"{context}: {e.Message}", e);

    private static string Text(object? m) => m switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => m.ToString() ?? "",
    };

    private static void Write(LogLevel level, string message, Exception? e)
    {
        var entry = new LogEntry(level, message, e, DateTime.UtcNow);
        var line = $"{entry.Utc.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        if (e is not null) line += Environment.NewLine + e;
        lock (Gate)
        {
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            if (WriteToFile) WriteFile(line);
        }
        MessageLogged?.Invoke(entry);
    }

    private static void WriteFile(string line)
    {
        if (_fileFailed) return;
        try
        {
            if (_file is null)
            {
                var dir = Path.Combine(Application.persistentDataPath, "logs");
                Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(Path.Combine(dir, "bladebound.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            _file.WriteLine(line);
        }
        catch (IOException ex) { DisableFile(ex); }
        catch (UnauthorizedAccessException ex) { DisableFile(ex); }
    }

    private static void DisableFile(Exception ex)
    {
        _fileFailed = true;
        Console.Error.WriteLine($"[Warning] The log file cannot be written ({ex.Message}); logging to the console only.");
    }

    /// <summary>Closes the log file (the next line reopens it, possibly in another data folder).</summary>
    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _fileFailed = false; }
    }
}

/// <summary>Collects log lines while alive: tests assert on what was logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.MessageLogged += OnLogged;

    private void OnLogged(LogEntry e) { lock (_entries) _entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.MessageLogged -= OnLogged;
}
