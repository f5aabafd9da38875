/*
 * Turns JSON text into plain records in two layers. The public readers parse the body, decide
 * whether a blank or null reply is refused or returned as null, and walk the root's properties.
 * Record builders below them do the same for nested objects, and small converters turn each value
 * into a text, number, flag, time or list. A wrong kind of value throws from the converter that
 * meets it and abandons the whole read, so no half-filled record is returned. Nothing is shared
 * between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace App.Session;

/// <summary>
/// Reads the backend's replies into the account records. Keys not named here are ignored, a missing key leaves
/// the field at its initial value, JSON null gives an absent value, and a text field also takes a number as its
/// invariant decimal text. Anything else that does not fit (not JSON, truncated, a wrong type) throws a
/// <see cref="JsonException"/> whose message says what was wrong and never quotes the reply.
/// </summary>
public static class AccountJson
{
    /// <summary>The account record of a reply; an empty reply or the literal null has none and is refused.</summary>
    public static UserData ReadUserData(string body)
    {
        // The elements are views into this document, which is disposed on return, so the builders
        // copy values out as strings, decimals and lists; a record must not keep a JsonElement.
        using var document = Parse(body);
        // A null document means a blank body, while the literal null parses to a root of kind
        // Null; both must be tested.
        if (document is null || document.RootElement.ValueKind == JsonValueKind.Null)
        {
            throw new JsonException("the reply holds no account record");
        }

        return UserDataFrom(document.RootElement);
    }

    /// <summary>The reply envelope, or null when the reply is empty or the literal null.</summary>
    public static Response? ReadResponse(string body)
    {
        using var document = Parse(body);
        if (document is null || document.RootElement.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Past the null test, only an object is accepted: a body of [] throws "the reply is a JSON
        // list, not an object".
        var root = RequireObject(document.RootElement, "the reply");
        var response = new Response();
        foreach (var property in root.EnumerateObject())
        {
            // Names match by exact case, so "Message" is ignored here. If a key occurs twice, the
            // later value overwrites the earlier one.
            switch (property.Name)
            {
                case "message": response.Message = Text(property); break;
                case "error": response.Error = Text(property); break;
            }
        }

        return response;
    }

    /// <summary>A reply that is one JSON string, or a number taken as its decimal text.</summary>
    public static string ReadText(string body)
    {
        // Only a blank body stops here. The literal null parses, falls to the last arm below and
        // is reported as "a JSON null, not a text".
        using var document = Parse(body) ?? throw new JsonException("the reply is empty");
        var root = document.RootElement;
        return root.ValueKind switch
        {
            JsonValueKind.String => root.GetString()!,
            JsonValueKind.Number => DecimalText(root),
            _ => throw new JsonException($"the reply is a JSON {Describe(root.ValueKind)}, not a text"),
        };
    }

    /// <summary>A page of the statement: its transfers and the cursor of the next page.</summary>
    public static StatementPage ReadStatementPage(string body)
    {
        using var document = Parse(body) ?? throw new JsonException("the reply is empty");
        var page = new StatementPage();
        // The literal null is refused here by RequireObject, unlike in ReadResponse, which returns
        // null for it.
        foreach (var property in RequireObject(document.RootElement, "the statement page").EnumerateObject())
        {
            switch (property.Name)
            {
                // List gives null for a JSON null, which becomes an empty list here.
                case "Transfers": page.Entries = List(property, StatementEntryFrom) ?? []; break;
                case "next": page.Next = Text(property); break;
                case "newest": page.Newest = Text(property); break;
            }
        }

        return page;
    }

    /// <summary>
    /// Blank text is caught first because JsonDocument.Parse throws on it; returning null lets each
    /// reader choose its own answer. The caller owns the document and must dispose it.
    /// </summary>
    private static JsonDocument? Parse(string body) =>
        string.IsNullOrWhiteSpace(body) ? null : JsonDocument.Parse(body);

    private static UserData UserDataFrom(JsonElement element)
    {
        var record = new UserData();
        foreach (var property in RequireObject(element, "the account record").EnumerateObject())
        {
            switch (property.Name)
            {
                case "_id": record.ID = Text(property); break;
                case "useremail": record.Email = Text(property); break;
                case "USDT": record.USDT = Number(property); break;
                case "IsSellingStarted": record.IsSellingStarted = Flag(property); break;
                case "fromWallet": record.MyWallet = Text(property); break;
                // A JSON null leaves a null list, not an empty one, and the same holds for the two
                // other lists of this record.
                case "UPIids": record.UPIids = List(property, TextElement); break;
                case "EnabledUPIid": record.EnabledUpi = Text(property); break;
                case "BankAccounts": record.BankAccounts = List(property, BankAccountFrom); break;
                case "Transfers": record.Transfers = List(property, TransferFrom); break;
                case "freeze": record.Freeze = Number(property); break;
                case "withdraw": record.Withdraw = Number(property); break;
                case "withdrawWallet": record.WithdrawWallet = Text(property); break;
                // Null is tested before Number, which would turn it into 0; this keeps "no rate"
                // distinct from a rate of zero.
                case "minRate": record.MinRate = property.Value.ValueKind == JsonValueKind.Null ? null : Number(property); break;
            }
        }

        return record;
    }

    /// <summary>
    /// The where argument is the item's position as built by List, such as 'BankAccounts'[1], and
    /// serves only the error message.
    /// </summary>
    private static BankAccount BankAccountFrom(JsonElement element, string where)
    {
        var account = new BankAccount();
        foreach (var property in RequireObject(element, where).EnumerateObject())
        {
            switch (property.Name)
            {
                case "accountNumber": account.AccountNumber = Text(property); break;
                case "holderName": account.AccountHolder = Text(property); break;
                case "bankName": account.BankName = Text(property); break;
                case "accountType": account.AccountType = Text(property); break;
                case "ifscCode": account.IFSC = Text(property); break;
                case "enabled": account.Enabled = Flag(property); break;
            }
        }

        return account;
    }

    private static Transfer TransferFrom(JsonElement element, string where)
    {
        var transfer = new Transfer();
        foreach (var property in RequireObject(element, where).EnumerateObject())
        {
            switch (property.Name)
            {
                case "result": transfer.Result = Flag(property); break;
                case "Type": transfer.Type = Text(property); break;
                case "Message": transfer.Message = Text(property); break;
                // Kept as text, so a JSON 12.50 arrives as "12.50" and a JSON string arrives
                // unchanged, without a check that it is numeric.
                case "Amount": transfer.Amount = Text(property); break;
                case "Time": transfer.Time = Time(property); break;
            }
        }

        return transfer;
    }

    private static StatementEntry StatementEntryFrom(JsonElement element, string where)
    {
        // TransferFrom runs first and proves the element is an object, so the second pass can
        // enumerate it directly. Each pass skips the keys that belong to the other.
        var entry = new StatementEntry { Transfer = TransferFrom(element, where) };
        foreach (var property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                // As with minRate, null must stay null here instead of becoming Number's 0.
                case "Rate": entry.Rate = property.Value.ValueKind == JsonValueKind.Null ? null : Number(property); break;
                case "INR": entry.Inr = property.Value.ValueKind == JsonValueKind.Null ? null : Number(property); break;
                case "Destination": entry.Destination = Text(property) ?? ""; break;
            }
        }

        return entry;
    }

    private static JsonElement RequireObject(JsonElement element, string what) =>
        element.ValueKind == JsonValueKind.Object
            ? element
            : throw new JsonException($"{what} is a JSON {Describe(element.ValueKind)}, not an object");

    private static string? Text(JsonProperty property) =>
        property.Value.ValueKind == JsonValueKind.Null ? null : TextElement(property.Value, $"'{property.Name}'");

    /// <summary>
    /// Separate from Text so that it can also be handed to List for bare items. It has no null
    /// case: a null inside a list of texts throws.
    /// </summary>
    private static string TextElement(JsonElement element, string where) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!,
        JsonValueKind.Number => DecimalText(element),
        _ => throw WrongType(where, element, "a text"),
    };

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on every device. A number too
    /// large for decimal, such as 1e40, is returned as it was written.
    /// </summary>
    private static string DecimalText(JsonElement number) =>
        number.TryGetDecimal(out var value) ? value.ToString(CultureInfo.InvariantCulture) : number.GetRawText();

    /// <summary>
    /// The guarded arm must precede the plain Number arm, which is reached only when the value does
    /// not fit a decimal, such as 1e40. A quoted number like "5" is a wrong type here.
    /// </summary>
    private static decimal Number(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.Null => 0m,
        JsonValueKind.Number when property.Value.TryGetDecimal(out var value) => value,
        JsonValueKind.Number => throw new JsonException($"'{property.Name}' is a number outside the range of an amount"),
        _ => throw WrongType($"'{property.Name}'", property.Value, "a number"),
    };

    private static bool Flag(JsonProperty property) => property.Value.ValueKind switch
    {
        JsonValueKind.Null => false,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType($"'{property.Name}'", property.Value, "true or false"),
    };

    // A time without a zone designator or offset is taken as UTC.
    private static DateTime Time(JsonProperty property)
    {
        var value = property.Value;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return default;
        }

        // AssumeUniversal applies only when the text has no offset; with one, 05:30+05:30 becomes
        // 00:00 UTC.
        if (value.ValueKind == JsonValueKind.String
            && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
        {
            return time.UtcDateTime;
        }

        throw WrongType($"'{property.Name}'", value, "an ISO 8601 date-time");
    }

    /// <summary>
    /// Converts each item with read, in the order of the JSON array. The first item that read
    /// refuses ends the whole list with its exception.
    /// </summary>
    private static List<T>? List<T>(JsonProperty property, Func<JsonElement, string, T> read)
    {
        var value = property.Value;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType($"'{property.Name}'", value, "a list");
        }

        var list = new List<T>(value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index is raised after use, so positions count from 0 and the first bad item is
            // reported as 'UPIids'[0].
            list.Add(read(item, $"'{property.Name}'[{index++}]"));
        }

        return list;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write throw in a switch arm. The
    /// message names the place and the kind, not the value.
    /// </summary>
    private static JsonException WrongType(string where, JsonElement element, string expected) =>
        new($"{where} is a JSON {Describe(element.ValueKind)}, not {expected}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "flag",
        JsonValueKind.Array => "list",
        JsonValueKind.Object => "object",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLowerInvariant(),
    };
}
