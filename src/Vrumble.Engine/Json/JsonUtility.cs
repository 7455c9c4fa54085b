using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>
/// JSON for small plain records: public fields and properties by their exact names. Members missing
/// from the text keep their initial values; members the record lacks are ignored.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions _compact = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    private static readonly JsonSerializerOptions _pretty = new(_compact) { WriteIndented = true };

    /// <summary>
    /// Reads <paramref name="json"/> into a new <typeparamref name="T"/>. The text "null" gives
    /// default; empty text, text that is not JSON, or values of the wrong type throw
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static T? FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON text is empty", nameof(json));
        try
        {
            return JsonSerializer.Deserialize<T>(json, _compact);
        }
        catch (JsonException e)
        {
            throw new ArgumentException("JSON parse error: " + e.Message, nameof(json), e);
        }
        catch (NotSupportedException e)
        {
            throw new ArgumentException("JSON cannot be read as " + typeof(T).Name + ": " + e.Message, nameof(json), e);
        }
    }

    /// <summary>Writes <paramref name="obj"/> as JSON (indented when <paramref name="prettyPrint"/>); null gives "".</summary>
    public static string ToJson(object? obj, bool prettyPrint = false) =>
        obj == null ? "" : JsonSerializer.Serialize(obj, obj.GetType(), prettyPrint ? _pretty : _compact);
}
