using System.Text;

namespace Loftwick.Server.Http;

/// <summary>
/// Reads a URL-encoded form with a hard cap on its size, whatever host runs the app. A field given twice
/// is refused rather than guessed at.
/// </summary>
public sealed class FormBody
{
    private readonly Dictionary<string, string> _fields;

    private FormBody(Dictionary<string, string> fields) => _fields = fields;

    public string? this[string name] => _fields.TryGetValue(name, out var value) ? value : null;

    /// <summary>The form, or an error reply (status and short reason) for the caller to send.</summary>
    public static async Task<(FormBody? Form, int Status, string Reason)> ReadAsync(HttpRequest request, int maxBytes)
    {
        var type = request.ContentType;
        if (!string.IsNullOrEmpty(type) &&
            !type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, StatusCodes.Status415UnsupportedMediaType, "form expected");
        // The body is read as sent: a coding it would have to be decoded from is refused, not misread.
        if (Codings(request.Headers.TransferEncoding).Any(c => !c.Equals("chunked", StringComparison.OrdinalIgnoreCase)))
            return (null, StatusCodes.Status415UnsupportedMediaType, "transfer coding not supported");
        if (Codings(request.Headers.ContentEncoding).Any(c => !c.Equals("identity", StringComparison.OrdinalIgnoreCase)))
            return (null, StatusCodes.Status415UnsupportedMediaType, "content coding not supported");
        if (request.ContentLength > maxBytes) return TooLarge(request);

        var buffer = new byte[maxBytes + 1];
        var length = 0;
        try
        {
            int read;
            while (length < buffer.Length &&
                   (read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
                length += read;
        }
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own cap fires first on a body sent without a length.
            return ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? TooLarge(request)
                : (null, StatusCodes.Status400BadRequest, "unreadable request");
        }
        if (length > maxBytes) return TooLarge(request);

        var fields = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var pair in buffer.AsSpan(0, length).Split((byte)'&'))
        {
            var part = buffer.AsSpan(0, length)[pair];
            if (part.IsEmpty) continue;
            var equals = part.IndexOf((byte)'=');
            var key = Decode(equals < 0 ? part : part[..equals]);
            var value = equals < 0 ? "" : Decode(part[(equals + 1)..]);
            if (key is null) return (null, StatusCodes.Status400BadRequest, "a field name is not UTF-8 text");
            if (value is null) return (null, StatusCodes.Status400BadRequest, $"{Clip(key)} is not UTF-8 text");
            if (!fields.TryAdd(key, value))
                return (null, StatusCodes.Status400BadRequest, $"{Clip(key)} given more than once");
        }
        return (new FormBody(fields), 0, "");
    }

    private static IEnumerable<string> Codings(Microsoft.Extensions.Primitives.StringValues header) =>
        header.SelectMany(v => (v ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// One URL-encoded name or value, or null when its bytes are not UTF-8: decoding them would put
    /// replacement characters in the store in place of what the device meant.
    /// </summary>
    private static string? Decode(ReadOnlySpan<byte> encoded)
    {
        var bytes = encoded.Length <= 1024 ? stackalloc byte[encoded.Length] : new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == '+') b = (byte)' ';
            else if (b == '%' && i + 2 < encoded.Length && IsHex(encoded[i + 1]) && IsHex(encoded[i + 2]))
            {
                b = (byte)(Hex(encoded[i + 1]) * 16 + Hex(encoded[i + 2]));
                i += 2;
            }
            bytes[n++] = b;
        }
        try
        {
            return Strict.GetString(bytes[..n]);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    private static int Hex(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;

    /// <summary>The rest of the body is never read, so the connection cannot carry another request.</summary>
    private static (FormBody?, int, string) TooLarge(HttpRequest request)
    {
        request.HttpContext.Response.Headers.Connection = "close";
        return (null, StatusCodes.Status413PayloadTooLarge, "request too large");
    }

    /// <summary>A field name as it may appear in a reason: short and printable.</summary>
    private static string Clip(string key)
    {
        var clean = new string(key.Where(c => c is >= ' ' and <= '~').Take(20).ToArray());
        return clean.Length == 0 ? "a field" : clean;
    }
}
