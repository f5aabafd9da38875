using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using UsdtSeller.Platform;

namespace IdentityService.Verification;

/// <summary>
/// "Sends" a verification or password-reset mail the only way a local service can: the link goes to the log, and a small mail file
/// goes to <c>outbox/</c> in the data folder for a person or a test to open.
/// </summary>
internal sealed class VerificationMailer(IdentityServiceOptions options, ILogger<VerificationMailer> logger)
{
    public async Task SendAsync(string email, string link, DateTimeOffset now, CancellationToken ct)
    {
        logger.LogInformation("Verification link for {Email}: {Link}", email, link);
        await WriteAsync(email, "Verify your email for USDT Seller",
            ["Follow this link to verify your email address.", "", link, "", "If you didn't ask to verify this address, you can ignore this email."],
            now, ct);
    }

    /// <summary>
    /// Writes a password-reset mail. Unlike a verification link, its link is never logged: whoever holds it can set the
    /// account's password.
    /// </summary>
    public async Task SendPasswordResetAsync(string email, string link, DateTimeOffset now, CancellationToken ct)
    {
        logger.LogInformation("Password reset mail for {Email} written to the outbox", email);
        await WriteAsync(email, "Reset your password for USDT Seller",
            [
                "Follow this link to choose a new password for your USDT Seller account.", "", link, "",
                "The link works once, for one hour. If you didn't ask to reset your password, you can ignore this email.",
            ],
            now, ct);
    }

    private async Task WriteAsync(string email, string subject, string[] body, DateTimeOffset now, CancellationToken ct)
    {
        var outbox = Path.Combine(options.DataDirectory, "outbox");
        OwnerOnly.CreateFolder(outbox);
        var name = string.Create(CultureInfo.InvariantCulture,
            $"{now.UtcDateTime:yyyyMMdd'T'HHmmssfff'Z'}-{SafeName(email)}-{RandomNumberGenerator.GetHexString(6, lowercase: true)}.eml");
        string[] headers =
        [
            "From: USDT Seller <no-reply@usdtseller.local>",
            $"To: <{email}>",
            "Subject: " + subject,
            "Date: " + now.ToString("r", CultureInfo.InvariantCulture),
            "Content-Type: text/plain; charset=utf-8",
            "",
        ];
        var mail = string.Join("\r\n", [.. headers, .. body, ""]);

        // Written under a name that is not yet a mail's and then renamed, so whoever watches the outbox finds a
        // whole mail or none, never one still being written.
        var path = Path.Combine(outbox, name);
        var partial = path + ".part";
        await using (var file = new StreamWriter(OwnerOnly.CreateFile(partial), Encoding.UTF8))
        {
            await file.WriteAsync(mail.AsMemory(), ct);
        }

        File.Move(partial, path);
    }

    // Only letters, digits and dashes reach the file name, so no address can name a folder or climb out of the outbox.
    internal static string SafeName(string email)
    {
        var safe = new StringBuilder(Math.Min(email.Length, 64));
        foreach (var c in email)
        {
            if (safe.Length == 64)
            {
                break;
            }

            safe.Append(c switch
            {
                >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' => c,
                '@' => '-',
                _ => '_',
            });
        }

        return safe.ToString();
    }
}
