using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Vellum.Tools.Logger;

namespace Vellum.Analytics;

/// <summary>
/// One analytics file of the data folder: every record is one JSON line {ts, kind, name, props, flags}, appended at
/// once, so nothing waits in a buffer. A file that cannot be written is given up for the run with one warning.
/// </summary>
public sealed class JsonLinesFile
{
    public const string FolderName = "analytics";

    readonly MemoryStream _buffer = new();
    readonly object _owner;
    bool _failed;

    /// <summary>A file named <paramref name="fileName"/>.jsonl in the data folder's analytics folder.</summary>
    public JsonLinesFile(object owner, string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("\"" + fileName + "\" is not a file name", nameof(fileName));
        _owner = owner;
        FilePath = Path.Combine(Application.PersistentDataPath, FolderName, fileName + ".jsonl");
    }

    public string FilePath { get; }

    public void Write(string kind, string? name, IEnumerable<KeyValuePair<string, object?>>? properties, AnalyticsEventFlags flags)
    {
        if (_failed) return;
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("ts", Time.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            if (name == null) json.WriteNull("name");
            else json.WriteString("name", name);
            json.WriteStartObject("props");
            if (properties != null)
                foreach (var (key, value) in properties)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
            json.WriteEndObject();
            json.WriteString("flags", flags.ToString());
            json.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            _buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its figures; one warning says where they stopped.
            _failed = true;
            Log.Warning(_owner, "Cannot write " + FilePath + ": " + e.Message + "; these analytics stop for this run");
        }
    }

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
