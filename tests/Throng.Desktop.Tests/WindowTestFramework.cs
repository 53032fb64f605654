using Throng.Game.Launch;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Throng.Desktop.Tests;

/// <summary>
/// The standard framework, plus one line on the console when the window tests are skipped: a
/// plain test run lists skipped tests without their reasons. Every game these tests start, in a
/// process of its own or in this one, writes all its log lines to standard error, where the
/// tests wait on them (a player's terminal shows only warnings and errors).
/// </summary>
public sealed class WindowTestFramework : XunitTestFramework
{
    public WindowTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        Environment.SetEnvironmentVariable(TerminalLog.EnvironmentVariable, TerminalLog.All);
        if ((WindowSkip.ForGameProcess ?? UiInputFactAttribute.ToolsMissing) is { } reason)
        {
            messageSink.OnMessage(new DiagnosticMessage($"window tests skipped: {reason}"));
        }
    }
}
