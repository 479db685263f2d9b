using System.Text.Json;
using System.Text.Json.Serialization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;

namespace Rampart.Game.Data;

/// <summary>Reads the content files: JSON with comments and trailing commas allowed, enumerations by name or number, no unknown fields.</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            AllowOutOfOrderMetadataProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            // null where a list or a text belongs is a fault of the file, not an empty value to trip on later.
            RespectNullableAnnotations = true,
            WriteIndented = true,
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        // The catalogues' types from the code made at build time; anything else by reflection.
        options.TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(CatalogueJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Reads one file into <typeparamref name="T"/>; on failure gives the reason and null.</summary>
    public static T? TryRead<T>(string path, out string? error) where T : class
    {
        error = null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
            if (value == null) { error = "the file holds null"; return null; }
            if (FindNullElement(value, "") is string where) { error = where + " holds null where an entry belongs"; return null; }
            return value;
        }
        catch (JsonException e)
        {
            error = e.LineNumber is long line ? $"line {line + 1}: {FirstSentence(e.Message)}" : FirstSentence(e.Message);
        }
        catch (NotSupportedException e) { error = FirstSentence(e.Message); }
        catch (InvalidOperationException e) { error = FirstSentence(e.Message); }
        catch (IOException e) { error = e.Message; }
        catch (UnauthorizedAccessException e) { error = e.Message; }
        return null;
    }

    /// <summary>The path of the first list entry that is null in a record read from a file, or null when there is none.</summary>
    internal static string? FindNullElement(object record, string path)
    {
        foreach (var field in record.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var value = field.GetValue(record);
            var here = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (value is System.Collections.IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] == null) return $"{here}[{i}]";
                    if (IsRecord(list[i]!) && FindNullElement(list[i]!, $"{here}[{i}]") is string inner) return inner;
                }
            }
            else if (value != null && IsRecord(value) && FindNullElement(value, here) is string inner) return inner;
        }
        return null;
    }

    private static bool IsRecord(object value) => value.GetType().IsClass && value.GetType().Assembly == typeof(ContentJson).Assembly;

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

/// <summary>A colour written as [red, green, blue, alpha], each a whole number from 0 to 255.</summary>
public sealed class ByteColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a colour is written as [red, green, blue, alpha] from 0 to 255");
        Span<byte> channels = stackalloc byte[4];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count == 4 || reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out channels[count]))
                throw new JsonException("a colour is written as [red, green, blue, alpha] from 0 to 255");
            count++;
        }
        if (count != 4) throw new JsonException("a colour is written as [red, green, blue, alpha] from 0 to 255");
        return new Color(channels[0] / 255f, channels[1] / 255f, channels[2] / 255f, channels[3] / 255f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(ToByte(value.r));
        writer.WriteNumberValue(ToByte(value.g));
        writer.WriteNumberValue(ToByte(value.b));
        writer.WriteNumberValue(ToByte(value.a));
        writer.WriteEndArray();
    }

    private static int ToByte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
