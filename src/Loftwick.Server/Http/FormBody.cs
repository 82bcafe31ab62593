using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;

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

        var text = Encoding.UTF8.GetString(buffer, 0, length);
        var fields = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, values) in QueryHelpers.ParseNullableQuery(text) ?? new Dictionary<string, StringValues>())
        {
            if (values.Count != 1)
                return (null, StatusCodes.Status400BadRequest, $"{Clip(key)} given more than once");
            fields[key] = values[0] ?? "";
        }
        return (new FormBody(fields), 0, "");
    }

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
