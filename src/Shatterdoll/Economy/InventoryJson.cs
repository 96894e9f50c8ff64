using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Shatterdoll;

/// <summary>
/// The stored form of the inventory: one compact JSON object with the four fields in their
/// declaration order, e.g. {"currency":0,"skipits":0,"adSkip":false,"virtualGoods":[7,6,8,0]}.
/// Written by hand so the bytes never depend on a serialiser's options.
/// </summary>
internal static class InventoryJson
{
    public static string Write(VirtualGoodsManager.Inventory inventory)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("currency", inventory.currency);
            w.WriteNumber("skipits", inventory.skipits);
            w.WriteBoolean("adSkip", inventory.adSkip);
            w.WriteStartArray("virtualGoods");
            foreach (var good in inventory.virtualGoods)
            {
                w.WriteNumberValue((int)good);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads the stored form. False, with the reason, when the text is not a JSON object holding
    /// all four fields with values of their kinds; fields it does not know are ignored, and owned
    /// values the game does not know (yet) are kept as they are.
    /// </summary>
    public static bool TryRead(string text, out VirtualGoodsManager.Inventory inventory, out string reason)
    {
        inventory = new VirtualGoodsManager.Inventory();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            reason = $"not JSON: {e.Message}";
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected an object, found {root.ValueKind}";
                return false;
            }

            if (!TryInt(root, "currency", out inventory.currency, out reason) ||
                !TryInt(root, "skipits", out inventory.skipits, out reason))
            {
                return false;
            }

            if (!root.TryGetProperty("adSkip", out var adSkip) || adSkip.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                reason = "\"adSkip\" is missing or not true/false";
                return false;
            }

            inventory.adSkip = adSkip.GetBoolean();
            if (!root.TryGetProperty("virtualGoods", out var goods) || goods.ValueKind != JsonValueKind.Array)
            {
                reason = "\"virtualGoods\" is missing or not an array";
                return false;
            }

            foreach (var item in goods.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var value))
                {
                    reason = $"\"virtualGoods\" holds {item.GetRawText()}, not a whole number";
                    return false;
                }

                inventory.virtualGoods.Add((VirtualGoodsManager.VirtualGood)value);
            }

            reason = string.Empty;
            return true;
        }
    }

    private static bool TryInt(JsonElement root, string field, out int value, out string reason)
    {
        value = 0;
        if (!root.TryGetProperty(field, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out value))
        {
            reason = $"\"{field}\" is missing or not a 32-bit whole number";
            return false;
        }

        reason = string.Empty;
        return true;
    }
}
