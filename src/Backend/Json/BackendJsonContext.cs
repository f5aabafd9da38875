using System.Text.Json.Serialization;
using Backend.Accounts;
using Backend.Statements;
using Backend.Transactions;

namespace Backend.Json;

[JsonSerializable(typeof(AccountRecord))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(MessageReply))]
[JsonSerializable(typeof(StatementPage))]
[JsonSerializable(typeof(List<RatePoint>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(decimal))]
internal sealed partial class BackendJsonContext : JsonSerializerContext;
