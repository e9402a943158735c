using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The save document made into the stored text, byte for byte what <c>AES.Encrypt(document.ToJsonString(),
/// AES.aesKey)</c> gives once its held numbers are in the tree, in buffers kept from one save to the next:
/// the JSON text, the PKCS#7 padding, the cipher's blocks and their Base64 text make no new texts or arrays
/// once the buffers have grown to the document's size. The cipher is built again only when the settings its key comes from change.
/// </summary>
[StaticState]
internal static class SaveOutput
{
    const int BlockBytes = 16;

    static Utf8JsonWriter? _json;
    static WriteBuffer? _plain;
    static byte[] _blocks = Array.Empty<byte>();
    static WriteBuffer.Ring? _texts;
    static Aes? _aes;
    // ECB without padding (added above): its blocks stand alone, so one transform serves every save.
    static ICryptoTransform? _encryptor;
    static int _aesFor;

    public static void ResetStatics()
    {
        _json = null;
        _plain = null;
        _blocks = Array.Empty<byte>();
        _texts = null;
        _encryptor?.Dispose();
        _encryptor = null;
        _aes?.Dispose();
        _aes = null;
        _aesFor = 0;
    }

    /// <summary>
    /// The document's stored text (ASCII Base64) in a buffer that the writer may hold until it is on disk.
    /// Throws as <see cref="AES.Encrypt"/> does when the settings make no usable key.
    /// </summary>
    public static WriteBuffer Encrypt(JsonObject document)
    {
        var encryptor = Cipher();
        var plain = _plain ??= new WriteBuffer(4096);
        plain.Clear();
        if (_json == null) _json = new Utf8JsonWriter(plain);
        else _json.Reset(plain);
        Write(_json, document);
        _json.Flush();

        int length = plain.Length;
        int pad = BlockBytes - length % BlockBytes;
        plain.GetSpan(pad)[..pad].Fill((byte)pad);
        plain.Advance(pad);
        if (_blocks.Length < plain.Length) _blocks = new byte[Math.Max(plain.Length, Math.Max(4096, _blocks.Length * 2))];
        int encrypted = encryptor.TransformBlock(plain.Array, 0, plain.Length, _blocks, 0);

        var text = (_texts ??= new WriteBuffer.Ring(2, 8192)).Free();
        var into = text.GetSpan(Base64.GetMaxEncodedToUtf8Length(encrypted));
        Base64.EncodeToUtf8(_blocks.AsSpan(0, encrypted), into, out _, out int written);
        text.Advance(written);
        return text;
    }

    /// <summary>
    /// Makes the buffers, the JSON writer and the cipher ahead, by making the document's stored text once
    /// (handed to no one), with room for the document to grow by half: so the first save of a run, at its
    /// game over, finds them made. Throws as <see cref="Encrypt"/> does.
    /// </summary>
    public static int Prepare(JsonObject document)
    {
        int length = Encrypt(document).Length;
        int plain = _plain!.Length;
        int room = plain + plain / 2 + 2 * BlockBytes;
        _plain.Reserve(room);
        if (_blocks.Length < room) Array.Resize(ref _blocks, room);
        _texts!.Reserve(Base64.GetMaxEncodedToUtf8Length(room));
        return length;
    }

    /// <summary>
    /// Writes a node as <see cref="JsonNode.WriteTo"/> does, with the numbers the document holds outside
    /// its tree in their places, as the text each would be stored as.
    /// </summary>
    static void Write(Utf8JsonWriter w, JsonNode? node)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                for (int i = 0; i < o.Count; i++)
                {
                    var (key, value) = o.GetAt(i);
                    w.WritePropertyName(key);
                    if (SaveData.TryHeld(o, key, out long held)) WriteNumberText(w, held);
                    else Write(w, value);
                }
                for (int cursor = 0; SaveData.NextHeldNew(o, ref cursor, out var newKey, out long newValue);)
                {
                    w.WritePropertyName(newKey);
                    WriteNumberText(w, newValue);
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                for (int i = 0; i < a.Count; i++) Write(w, a[i]);
                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }

    static void WriteNumberText(Utf8JsonWriter w, long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        w.WriteStringValue(digits[..n]);
    }

    static ICryptoTransform Cipher()
    {
        if (_encryptor != null && _aesFor == Settings.Version) return _encryptor;
        var aes = Aes.Create();
        ICryptoTransform encryptor;
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(AES.aesKey); // throws CryptographicException for an illegal length
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.None;
            encryptor = aes.CreateEncryptor();
        }
        catch { aes.Dispose(); throw; }
        _encryptor?.Dispose();
        _aes?.Dispose();
        _aes = aes;
        _encryptor = encryptor;
        _aesFor = Settings.Version;
        return encryptor;
    }
}
