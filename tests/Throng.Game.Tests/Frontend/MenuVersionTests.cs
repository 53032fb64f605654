/*
 * Opens the menu and checks that the object named Version is active and shows the build's version
 * with the commit in brackets, such as 1.2.3 (abc), in small type.
 */
using System.Reflection;
using Throng.Engine.UI;

namespace Throng.Game.Tests.Frontend;

public sealed class MenuVersionTests : FrontEndTestBase
{
    // The build stamps every assembly alike, so this one tells what the menu must show.
    [Fact]
    public void TheMenuShowsTheBuildsVersionAndCommitSmallUnderTheActions()
    {
        var stamp = typeof(MenuVersionTests).Assembly;
        var version = stamp.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Single throws unless exactly one ThrongCommit entry is present, so a missing stamp fails
        // here and not at the text comparison.
        var commit = stamp.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ThrongCommit").Value;

        StartAnswered();
        RunToMenu();

        var label = GameObject.Find("Version")!.GetComponent<Text>()!;
        Assert.Equal($"{version} ({commit})", label.text);
        Assert.True(label.fontSize < 20f, $"font size {label.fontSize}");
        Assert.True(label.gameObject.activeInHierarchy);
    }
}
