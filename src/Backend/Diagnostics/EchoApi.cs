using Backend.Json;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Diagnostics;

/// <summary>A form endpoint that does no work: the baseline against which the benchmark measures the others.</summary>
internal static class EchoApi
{
    public static void MapEcho(this WebApplication app) =>
        app.MapPost("/api/v1/diagnostics/echo", EchoAsync).DisableAntiforgery();

    private static async Task<Ok<MessageReply>> EchoAsync(HttpRequest request)
    {
        var form = await request.ReadFormAsync();
        return TypedResults.Ok(new MessageReply(form.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
