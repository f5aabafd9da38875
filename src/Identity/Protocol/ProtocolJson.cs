using System.Text.Json;
using System.Text.Json.Serialization;

namespace Identity.Protocol;

// expiresIn travels as text; RespectNullableAnnotations turns a missing or null required field into a
// JsonException instead of a half-filled reply.
[JsonSourceGenerationOptions(
    JsonSerializerDefaults.Web,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(PasswordRequest))]
[JsonSerializable(typeof(IdTokenRequest))]
[JsonSerializable(typeof(OobCodeRequest))]
[JsonSerializable(typeof(PasswordResetEmailRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(ResetPasswordReply))]
[JsonSerializable(typeof(SignInReply))]
[JsonSerializable(typeof(LookupReply))]
[JsonSerializable(typeof(OobCodeReply))]
[JsonSerializable(typeof(TokenReply))]
[JsonSerializable(typeof(ErrorReply))]
internal sealed partial class ProtocolJson : JsonSerializerContext;
