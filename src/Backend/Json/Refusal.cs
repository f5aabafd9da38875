using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Json;

/// <summary>Expected refusals answer 400 with the reason the app shows as its toast.</summary>
internal static class Refusal
{
    public const string NoAccount = "Account not found. Open the app again to load it.";

    public static BadRequest<ErrorReply> Because(string reason) => TypedResults.BadRequest(new ErrorReply(reason));

    /// <summary>The answer to a write that either was refused for a reason or was done, as <paramref name="done"/> says.</summary>
    public static Results<Ok<MessageReply>, BadRequest<ErrorReply>> OrDone(string? refusal, string done) =>
        refusal is null ? TypedResults.Ok(new MessageReply(done)) : Because(refusal);
}
