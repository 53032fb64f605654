/*
 * Checks that the service check reports what the process-wide option says, and that the server
 * address comes out trimmed and without its final slash, or as null when it is not an http or
 * https address.
 */
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class ServiceDependenciesTests : CleanStateTest
{
    [Theory]
    [InlineData(false, ServiceAvailability.Available)]
    [InlineData(true, ServiceAvailability.Unavailable)]
    public async Task The_check_follows_the_process_option(bool unavailable, ServiceAvailability expected)
    {
        ServiceSettings.ServicesUnavailable = unavailable;

        var pending = ServiceDependencies.CheckAsync();

        Assert.Equal(expected, await pending);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000")]
    [InlineData(" https://game.example/base/ ", "https://game.example/base")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("not a url", null)]
    [InlineData("", null)]
    public void Only_an_http_server_address_is_taken(string given, string? expected)
    {
        ServiceSettings.ServerUrl = given;

        Assert.Equal(expected, ServiceSettings.ServerUrl);
    }

    /// <summary>
    /// The path is passed to LoadFile explicitly, so the test reads its own file; the address has
    /// no trailing slash and must come back unchanged.
    /// </summary>
    [Fact]
    public void The_settings_file_names_the_server()
    {
        var path = Folder.File(ServiceSettings.SettingsFileName);
        File.WriteAllText(path, """{"server": "http://127.0.0.1:8080"}""");

        ServiceSettings.LoadFile(path);

        Assert.Equal("http://127.0.0.1:8080", ServiceSettings.ServerUrl);
    }
}
