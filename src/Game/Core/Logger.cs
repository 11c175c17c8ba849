using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Core;

/// <summary>
/// The log facade. Shipped behaviour: only <see cref="LogException"/> writes. The desktop
/// executable's --debug-log switch turns the other operations on (see <see cref="EnableDebugOutput"/>).
/// Anything that looks like a credential is masked before it reaches a sink, whatever the switch.
/// </summary>
public static partial class Logger
{
    static readonly object Gate = new();
    static TextWriter? _file;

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
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFilePath))!);
                _file = new StreamWriter(logFilePath, append: true) { AutoFlush = true };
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
    public static void LogException(Exception exception) => Write("EXCEPTION", exception.ToString(), toStdErr: true);

    static string Format(string format, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }

    static void Write(string level, string message, bool toStdErr = false)
    {
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} [{level}] {Redact(message)}";
        lock (Gate)
        {
            (toStdErr ? Console.Error : Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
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

    // "LoginCallback" payload: userId,name,accessToken,gameId — the token is the next-to-last field.
    [GeneratedRegex("((?:LoginCallback)\\W*[^,\\s]*,.*,)[^,\\s]+(,[^,\\s]*)")]
    private static partial Regex PlatformLoginText();
}
