using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// Formats the store's entries as the store file, keys sorted within each section, into buffers it
/// keeps: a store is saved after every wave and purchase, and formatting it through a document of
/// dictionaries made a new copy of every key and value each time. The text is the one
/// <see cref="Json.Serialize"/> writes for that document with <c>pretty</c> set, and a final line end.
/// </summary>
internal sealed class PreferenceFileWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly StringBuilder text = new();
    private readonly List<string> sortedKeys = [];
    private bool keysStale = true;
    private char[] chars = [];
    private byte[] bytes = [];

    /// <summary>Says that keys were added or removed, so the sorted order is taken again.</summary>
    public void KeysChanged() => keysStale = true;

    /// <summary>The file's bytes; valid until the next call.</summary>
    public ReadOnlySpan<byte> Format(Dictionary<string, PrefValue> entries)
    {
        if (keysStale)
        {
            sortedKeys.Clear();
            foreach (string key in entries.Keys) sortedKeys.Add(key);
            sortedKeys.Sort(StringComparer.Ordinal);
            keysStale = false;
        }

        text.Clear();
        text.Append("{\n  \"version\": ");
        JsonWriter.AppendInteger(text, PreferenceFile.Version);
        Section(entries, PreferenceFile.IntsSection, PrefKind.Int);
        Section(entries, PreferenceFile.FloatsSection, PrefKind.Float);
        Section(entries, PreferenceFile.StringsSection, PrefKind.String);
        text.Append("\n}\n");

        int length = text.Length;
        if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
        text.CopyTo(0, chars, 0, length);
        int most = Utf8.GetMaxByteCount(length);
        if (bytes.Length < most) bytes = new byte[Math.Max(most, bytes.Length * 2)];
        int written = Utf8.GetBytes(chars, 0, length, bytes, 0);
        return bytes.AsSpan(0, written);
    }

    private void Section(Dictionary<string, PrefValue> entries, string name, PrefKind kind)
    {
        text.Append(",\n  ");
        JsonWriter.AppendString(text, name);
        text.Append(": {");
        bool first = true;
        foreach (string key in sortedKeys)
        {
            PrefValue value = entries[key];
            if (value.Kind != kind) continue;
            text.Append(first ? "\n    " : ",\n    ");
            first = false;
            JsonWriter.AppendString(text, key);
            text.Append(": ");
            switch (kind)
            {
                case PrefKind.Int:
                    JsonWriter.AppendInteger(text, value.Int);
                    break;
                case PrefKind.Float when float.IsFinite(value.Float):
                    JsonWriter.AppendFloat(text, value.Float);
                    break;
                case PrefKind.Float:
                    // JSON numbers cannot hold these; they are kept as their names.
                    JsonWriter.AppendString(text, PreferenceFile.NonFiniteText(value.Float));
                    break;
                default:
                    JsonWriter.AppendString(text, value.Text!);
                    break;
            }
        }

        text.Append(first ? "}" : "\n  }");
    }
}
