using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Backend.Auth;

/// <summary>
/// Reads the body of a user request: a URL-encoded form of at most 16 fields, 4 KB a value and 64 KB in
/// all, each field once, with no control characters. Anything else is refused before a handler sees it,
/// so no handler can meet an upload, an oversized value or a character the database cannot store.
/// </summary>
internal static class UserForm
{
    public const int MaxFields = 16;
    public const int MaxKeyLength = 128;
    public const int MaxValueLength = 4 * 1024;
    public const int MaxBodyLength = 64 * 1024;
    public const string ContentType = "application/x-www-form-urlencoded";

    public static async Task<(IFormCollection? Form, int Status, string Reason)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !string.Equals(type.MediaType.Value, ContentType, StringComparison.OrdinalIgnoreCase))
        {
            return Refused(StatusCodes.Status415UnsupportedMediaType, "Send the request as a form (" + ContentType + ").");
        }
        if (request.ContentLength > MaxBodyLength)
        {
            return TooLarge();
        }
        // Caps a body of unknown length too: the server stops reading at the limit.
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = MaxBodyLength;
        }

        Dictionary<string, StringValues> fields;
        try
        {
            using var reader = new FormReader(request.Body)
            {
                ValueCountLimit = MaxFields,
                KeyLengthLimit = MaxKeyLength,
                ValueLengthLimit = MaxValueLength,
            };
            fields = await reader.ReadFormAsync(ct);
        }
        catch (InvalidDataException)
        {
            return Refused(StatusCodes.Status400BadRequest,
                $"The form can have at most {MaxFields} fields of at most {MaxValueLength / 1024} KB each.");
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge();
        }
        catch (BadHttpRequestException)
        {
            return Malformed();
        }

        foreach (var (key, values) in fields)
        {
            if (values.Count != 1 || HasControlCharacter(key) || HasControlCharacter(values[0]!))
            {
                return Malformed();
            }
        }
        return (new FormCollection(fields), StatusCodes.Status200OK, "");
    }

    private static bool HasControlCharacter(string text) => text.Any(char.IsControl);

    private static (IFormCollection?, int, string) TooLarge() =>
        Refused(StatusCodes.Status413PayloadTooLarge, $"The form is larger than {MaxBodyLength / 1024} KB.");

    private static (IFormCollection?, int, string) Malformed() =>
        Refused(StatusCodes.Status400BadRequest, "The form is malformed: a field repeats or holds a control character.");

    private static (IFormCollection?, int, string) Refused(int status, string reason) => (null, status, reason);
}
