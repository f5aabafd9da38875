using System.Buffers;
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
        // Read whole before it is parsed, and never more than the limit: a body of unknown length is
        // refused at the same size as a declared one, whatever the field limits would have said first.
        var body = ArrayPool<byte>.Shared.Rent(MaxBodyLength + 1);
        try
        {
            var length = 0;
            try
            {
                int read;
                while (length <= MaxBodyLength && (read = await request.Body.ReadAsync(body.AsMemory(length, MaxBodyLength + 1 - length), ct)) > 0)
                {
                    length += read;
                }
            }
            catch (BadHttpRequestException)
            {
                return Refused(StatusCodes.Status400BadRequest, "The form could not be read to its end.");
            }
            if (length > MaxBodyLength)
            {
                return TooLarge();
            }
            return Check(Parse(body, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    // The body is in memory by now, so it is parsed without the asynchronous reader's machinery.
    private static Dictionary<string, StringValues>? Parse(byte[] body, int length)
    {
        using var reader = new FormReader(new MemoryStream(body, 0, length, writable: false))
        {
            ValueCountLimit = MaxFields,
            KeyLengthLimit = MaxKeyLength,
            ValueLengthLimit = MaxValueLength,
        };
        try
        {
            return reader.ReadForm();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static (IFormCollection? Form, int Status, string Reason) Check(Dictionary<string, StringValues>? fields)
    {
        if (fields is null)
        {
            return Refused(StatusCodes.Status400BadRequest,
                $"The form can have at most {MaxFields} fields of at most {MaxValueLength / 1024} KB each.");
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
