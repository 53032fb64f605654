/*
 * Holds a response's status and body after the response is disposed, and compares the body as
 * exact text, so spacing and field order count.
 */
using System.Net;
using System.Text.Json;

namespace Throng.Server.Tests.Fixtures;

public sealed record Answer(HttpStatusCode Status, string Body)
{
    public string Field(string name)
    {
        // GetString copies the value out before the document is disposed.
        using var document = JsonDocument.Parse(Body);
        return document.RootElement.GetProperty(name).GetString()!;
    }

    public void AssertOk() => AssertBody("""{"ok":true}""");

    public void AssertError(string code) => AssertBody($$"""{"error":"{{code}}"}""");

    public void AssertBody(string expected, HttpStatusCode status = HttpStatusCode.OK)
    {
        Assert.Equal(expected, Body);
        Assert.Equal(status, Status);
    }
}
