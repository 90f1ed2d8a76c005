/*
 * Builds one JSON object in memory from name and value pairs and returns it as text.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Tollvane.Kiln;

/// <summary>Writes event payloads: flat JSON objects of text, boolean and number members, in the order given.</summary>
internal static class KilnEvents
{
    public static string Payload(params (string Name, object? Value)[] members)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since it holds back bytes until
        // it flushes.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                switch (value)
                {
                    case null:
                        writer.WriteNull(name);
                        break;
                    case bool flag:
                        writer.WriteBoolean(name, flag);
                        break;
                    case int number:
                        writer.WriteNumber(name, number);
                        break;
                    case long number:
                        writer.WriteNumber(name, number);
                        break;
                    case double number:
                        // JSON has no NaN or infinity; the writer throws on them.
                        writer.WriteNumber(name, number);
                        break;
                    // Other types become JSON strings through ToString: a decimal 5 is written as
                    // "5", not 5.
                    default:
                        writer.WriteString(name, value.ToString());
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
