/*
 * Sends names to the update endpoint and reads them back through the leaderboard. Each data row
 * gets its own server and a player called "Before" with a score of 5, so the board holds one known
 * entry. An accepted name must replace "Before" there; a refused one must leave it standing.
 */
using Throng.Server.Api;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Api;

/// <summary>Names are stored trimmed and served exactly as sent, whatever they look like; bad ones are never stored.</summary>
public sealed class NameTests : IAsyncLifetime
{
    private ServerUnderTest _server = null!;
    private string _access = "";

    public async Task InitializeAsync()
    {
        _server = await ServerUnderTest.StartAsync();
        _access = await _server.PlayerAsync("Before", 5);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData("x'); DROP TABLE users;--", "x'); DROP TABLE users;--")]
    [InlineData("<script>alert(1)", "<script>alert(1)")]
    [InlineData("<color=red>x</color>&\"q\"", "<color=red>x</color>&\"q\"")]
    [InlineData("%s%n' OR '1'='1", "%s%n' OR '1'='1")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("Аня 🦊 李", "Аня 🦊 李")]
    [InlineData("🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊", "🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊🦊")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    [InlineData("\u3164Ann\u2800\u3164", "Ann")]
    [InlineData("Ann\u3164Lee", "Ann\u3164Lee")]
    [InlineData("\u2764\uFE0F", "\u2764\uFE0F")]
    [InlineData("e\u0301", "e\u0301")]
    public async Task Name_IsStoredAndServedLiterally(string sent, string served)
    {
        (await _server.PostAsync("/api/user/updateName", Json.Body(("name", sent)), _access)).AssertOk();

        Assert.Equal([(5, served)], await _server.BoardAsync("ever", _access));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]
    [InlineData("a\nb")]
    [InlineData("tab\there")]
    [InlineData("nul\u0000")]
    [InlineData("right\u202Eleft")]
    [InlineData("zero\u200Bwidth")]
    [InlineData("\u3164")]
    [InlineData("\u115F\u1160")]
    [InlineData("\uFFA0\uFFA0\uFFA0")]
    [InlineData("\u2800")]
    [InlineData("\u3164 \u2800\u3000\u00A0")]
    [InlineData("\u0301\u0301")]
    [InlineData("\uFE0F")]
    [InlineData("\u034F\u17B4")]
    public async Task Name_ThatIsNotPrintableOrTooLongOrShowsBlank_IsRefused(string sent)
    {
        (await _server.PostAsync("/api/user/updateName", Json.Body(("name", sent)), _access)).AssertError(ApiErrors.InvalidName);

        Assert.Equal([(5, "Before")], await _server.BoardAsync("ever", _access));
    }
}
