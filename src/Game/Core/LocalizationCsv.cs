namespace Game.Core;

/// <summary>
/// The comma-separated format of the localization table: a field may be enclosed in double quotes,
/// inside which commas and line breaks belong to the text and two quotes stand for one; characters
/// after a closing quote up to the next comma are appended to the field; an empty line is a row
/// without cells.
/// </summary>
public sealed class LocalizationCsv(TextReader reader)
{
    readonly System.Text.StringBuilder _cell = new();

    /// <summary>The next row's cells, or null at the end of the text.</summary>
    public List<string>? ReadRow()
    {
        int c = reader.Read();
        if (c < 0) return null;
        var cells = new List<string>();
        if (IsLineBreak(c))
        {
            SkipLf(c);
            return cells;
        }
        _cell.Clear();
        var state = State.FieldStart;
        while (true)
        {
            switch (state)
            {
                case State.FieldStart:
                    if (c == '"') { state = State.Quoted; break; }
                    state = State.Unquoted;
                    continue; // look at the same character as part of an unquoted field
                case State.Unquoted:
                case State.AfterQuote:
                    if (c < 0 || IsLineBreak(c))
                    {
                        cells.Add(_cell.ToString());
                        SkipLf(c);
                        return cells;
                    }
                    if (c == ',')
                    {
                        cells.Add(_cell.ToString());
                        _cell.Clear();
                        state = State.FieldStart;
                        break;
                    }
                    _cell.Append((char)c);
                    break;
                case State.Quoted:
                    if (c < 0)
                    {
                        cells.Add(_cell.ToString());
                        return cells;
                    }
                    if (c == '"')
                    {
                        if (reader.Peek() == '"') { reader.Read(); _cell.Append('"'); }
                        else state = State.AfterQuote;
                        break;
                    }
                    _cell.Append((char)c);
                    break;
            }
            c = reader.Read();
        }
    }

    static bool IsLineBreak(int c) => c == '\n' || c == '\r';

    void SkipLf(int c)
    {
        if (c == '\r' && reader.Peek() == '\n') reader.Read();
    }

    enum State { FieldStart, Unquoted, Quoted, AfterQuote }
}
