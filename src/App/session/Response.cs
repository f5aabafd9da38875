namespace App.Session;

/// <summary>The envelope of a withdrawal reply: a message and an error text for the user.</summary>
public sealed class Response
{
    public string? Message;

    public string? Error;
}
