using System.Text.Json;
using System.Text.Json.Serialization;
using Rampart.Engine;

namespace Rampart.Game;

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
            WriteIndented = true,
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads one file into <typeparamref name="T"/>; on failure gives the reason and null.</summary>
    public static T? TryRead<T>(string path, out string? error) where T : class
    {
        error = null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
            if (value == null) error = "the file holds null";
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
