using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Game.Settings;

/// <summary>
/// Reads a table file of the settings format by byte position: the index walk notes where each top-level row
/// object begins and picks two members out of it; a lookup reads exactly one object back from its position.
/// Neither holds more than a buffer of the file in memory.
/// </summary>
static class LargeJsonFile
{
    const int InitialBuffer = 64 * 1024;

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>One row found by the index walk: its offset and the text of the two members asked for (null when absent).</summary>
    public readonly record struct Row(long Offset, string? Key, string? Group);

    /// <summary>
    /// Walks the file's top-level array and calls <paramref name="onRow"/> for each row object, in file order, until
    /// it returns false. Member names match without regard to letter case, like the row reader's.
    /// </summary>
    // Compiled optimized at once: a long walk in unoptimized code would be recompiled mid-loop, on the frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Index(string path, string keyName, string? groupName, Func<Row, bool> onRow)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[InitialBuffer];
        int length = ReadFully(stream, buffer, 0);
        bool final = length < buffer.Length;
        long bufferStart = 0;
        int start = StartsWithBom(buffer, length) ? 3 : 0;

        var state = new JsonReaderState(ReaderOptions);
        long rowOffset = -1;
        string? key = null, group = null;
        int pending = 0; // 1: the next value is the key, 2: the group
        bool sawArray = false;

        while (true)
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(start, length - start), final, state);
            while (reader.Read())
            {
                int depth = reader.CurrentDepth;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartArray when depth == 0:
                        sawArray = true;
                        break;
                    case JsonTokenType.StartObject when depth == 1:
                        rowOffset = bufferStart + start + reader.TokenStartIndex;
                        key = group = null;
                        pending = 0;
                        break;
                    case JsonTokenType.EndObject when depth == 1:
                        if (!onRow(new Row(rowOffset, key, group))) return;
                        rowOffset = -1;
                        break;
                    case JsonTokenType.PropertyName when depth == 2:
                        pending = NameIs(ref reader, keyName) ? 1 : groupName != null && NameIs(ref reader, groupName) ? 2 : 0;
                        break;
                    default:
                        if (depth == 2 && pending != 0)
                        {
                            var text = ScalarText(ref reader);
                            if (pending == 1) key = text; else group = text;
                            pending = 0;
                        }
                        else if (depth == 0 && !sawArray)
                        {
                            throw new JsonException("the table file does not hold an array");
                        }
                        break;
                }
            }
            if (final) break;

            // Keep the unread tail, grow when one token does not fit, read on.
            int consumed = start + (int)reader.BytesConsumed;
            state = reader.CurrentState;
            int rest = length - consumed;
            if (consumed == 0 && rest == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            Buffer.BlockCopy(buffer, consumed, buffer, 0, rest);
            bufferStart += consumed;
            start = 0;
            int read = ReadFully(stream, buffer, rest);
            length = rest + read;
            final = length < buffer.Length;
        }
        if (!sawArray) throw new JsonException("the table file does not hold an array");
    }

    /// <summary>
    /// The bytes of the first object that begins at or after <paramref name="offset"/>, or null when the file
    /// holds no complete object there.
    /// </summary>
    public static ReadOnlyMemory<byte>? ReadObjectAt(string path, long offset)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        if (offset < 0 || offset >= stream.Length) return null;
        stream.Seek(offset, SeekOrigin.Begin);
        var buffer = new byte[(int)Math.Min(4096, stream.Length - offset)];
        int length = ReadFully(stream, buffer, 0);
        while (true)
        {
            bool final = stream.Position >= stream.Length;
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), final, new JsonReaderState(ReaderOptions));
            if (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.StartObject) return null;
                int begin = (int)reader.TokenStartIndex;
                if (reader.TrySkip()) return buffer.AsMemory(begin, (int)reader.BytesConsumed - begin);
            }
            if (final) return null;
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, stream.Length - offset));
            length += ReadFully(stream, buffer, length);
        }
    }

    static bool NameIs(ref Utf8JsonReader reader, string name) =>
        reader.ValueTextEquals(name) || string.Equals(reader.GetString(), name, StringComparison.OrdinalIgnoreCase);

    /// <summary>A string member as it stands; a number as its written digits; true or false as "True" or "False".</summary>
    static string? ScalarText(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan),
        JsonTokenType.True => "True",
        JsonTokenType.False => "False",
        _ => null,
    };

    static bool StartsWithBom(byte[] buffer, int length) =>
        length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF;

    static int ReadFully(Stream stream, byte[] buffer, int at)
    {
        int total = 0;
        while (at + total < buffer.Length)
        {
            int n = stream.Read(buffer, at + total, buffer.Length - at - total);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
