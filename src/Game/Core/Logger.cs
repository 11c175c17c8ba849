using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Game.Core;

/// <summary>
/// The log facade. Shipped behaviour: only <see cref="LogException"/> writes. The desktop
/// executable's --debug-log switch turns the other operations on (see <see cref="EnableDebugOutput"/>).
/// Anything that looks like a credential is masked before it reaches a sink, whatever the switch.
/// A flood cannot fill the disk: each message is cut to <see cref="MaxMessageLength"/> characters and
/// the file rolls over at <see cref="MaxFileBytes"/>, one older file kept.
/// </summary>
public static partial class Logger
{
    /// <summary>Longest message written; the rest is left out with a note of how much.</summary>
    public const int MaxMessageLength = 2000;

    /// <summary>Exceptions keep more, for their stack traces.</summary>
    public const int MaxExceptionLength = 16000;

    /// <summary>Size past which the log file becomes "name.1" (replacing the older one) and a new file starts.</summary>
    public const long MaxFileBytes = 5 * 1024 * 1024;

    static readonly object Gate = new();
    static RollingFile? _file;

    // What a component's call, a routine or posted work throws is logged as an exception, in the log file with the
    // rest, from the first use of the log on: the engine alone would write it to the console only.
    static Logger() => Engine.Core.EngineErrors.Sink = (e, _) => LogException(e);

    /// <summary>True when debug, warning and error output is written.</summary>
    public static bool DebugEnabled { get; private set; }

    /// <summary>Extra sink for tests and tools; receives every line that is written.</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Turns the debug, warning and error operations on, writing to the console and, when given, to a log file.</summary>
    public static void EnableDebugOutput(string? logFilePath)
    {
        lock (Gate)
        {
            DebugEnabled = true;
            if (logFilePath != null)
            {
                _file?.Dispose();
                _file = null;
                // A log file that cannot be written leaves the log on the console; the game goes on.
                try { _file = new RollingFile(logFilePath, MaxFileBytes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"log file {logFilePath} cannot be written ({e.Message}); logging to the console only");
                }
            }
        }
    }

    /// <summary>Back to the shipped behaviour (tests use this).</summary>
    public static void DisableDebugOutput()
    {
        lock (Gate)
        {
            DebugEnabled = false;
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Debug(string message) { if (DebugEnabled) Write("DEBUG", message); }
    public static void Debug(object? message) { if (DebugEnabled) Write("DEBUG", message?.ToString() ?? "null"); }
    public static void DebugFormat(string format, params object?[] args) { if (DebugEnabled) Write("DEBUG", Format(format, args)); }
    public static void Warning(string message) { if (DebugEnabled) Write("WARN", message); }
    public static void WarningFormat(string message, params object?[] args) { if (DebugEnabled) Write("WARN", Format(message, args)); }
    public static void Error(string message) { if (DebugEnabled) Write("ERROR", message); }
    public static void Error(object? message) { if (DebugEnabled) Write("ERROR", message?.ToString() ?? "null"); }
    public static void ErrorFormat(string message, params object?[] args) { if (DebugEnabled) Write("ERROR", Format(message, args)); }

    /// <summary>Always written: the exception with its stack trace.</summary>
    public static void LogException(Exception exception) => Write("EXCEPTION", exception.ToString(), MaxExceptionLength, toStdErr: true);

    static string Format(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }

    static void Write(string level, string message, int maxLength = MaxMessageLength, bool toStdErr = false)
    {
        // Masked before it is cut, so that a cut never leaves part of a secret unmasked.
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {Cut(Redact(message), maxLength)}";
        lock (Gate)
        {
            (toStdErr ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>The first <paramref name="maxLength"/> characters of <paramref name="message"/>, with a note of how many were left out.</summary>
    public static string Cut(string message, int maxLength = MaxMessageLength)
    {
        if (message.Length <= maxLength) return message;
        int keep = char.IsHighSurrogate(message[maxLength - 1]) ? maxLength - 1 : maxLength;
        return string.Concat(message.AsSpan(0, keep), $" …[{message.Length - keep:N0} more characters left out]");
    }

    /// <summary>
    /// Masks credentials: JSON or query fields named like tokens and passwords, bearer headers,
    /// and the platform login text "userId,name,accessToken,gameId".
    /// </summary>
    public static string Redact(string message)
    {
        if (string.IsNullOrEmpty(message)) return message;
        message = SecretJsonField().Replace(message, m => m.Groups[1].Value + "\"***\"");
        message = SecretQueryField().Replace(message, m => m.Groups[1].Value + "***");
        message = Bearer().Replace(message, "Bearer ***");
        message = PlatformLoginText().Replace(message, m => m.Groups[1].Value + "***" + m.Groups[2].Value);
        return message;
    }

    const string SecretName = "(?:[A-Za-z_]*(?:[Tt]oken|[Pp]assword|[Pp]asswd|[Ss]ecret))";

    [GeneratedRegex("(\"" + SecretName + "\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SecretJsonField();

    [GeneratedRegex("([?&]" + SecretName + "=)[^&\\s\"]*")]
    private static partial Regex SecretQueryField();

    [GeneratedRegex("Bearer\\s+[A-Za-z0-9._~+/=-]+")]
    private static partial Regex Bearer();

    /// <summary>An appending log file that starts over past its size, keeping the file before as "name.1".</summary>
    sealed class RollingFile : IDisposable
    {
        readonly string _path;
        readonly long _maxBytes;
        StreamWriter? _writer;
        long _bytes;

        public RollingFile(string path, long maxBytes)
        {
            _path = Path.GetFullPath(path);
            _maxBytes = maxBytes;
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Open();
        }

        void Open()
        {
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _bytes = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }

        public void WriteLine(string line)
        {
            if (_writer == null) return;
            long bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            try
            {
                if (_bytes > 0 && _bytes + bytes > _maxBytes) Roll();
                _writer.WriteLine(line);
                _bytes += bytes;
            }
            catch (IOException e)
            {
                // A full disk or a lost folder stops the file, not the game.
                Console.Error.WriteLine($"log file {_path} stopped: {e.Message}");
                Dispose();
            }
        }

        void Roll()
        {
            _writer!.Dispose();
            File.Move(_path, _path + ".1", overwrite: true);
            Open();
        }

        public void Dispose()
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    // "LoginCallback" payload: userId,name,accessToken,gameId — the token is the next-to-last field.
    [GeneratedRegex("((?:LoginCallback)\\W*[^,\\s]*,.*,)[^,\\s]+(,[^,\\s]*)")]
    private static partial Regex PlatformLoginText();
}
