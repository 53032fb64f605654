using Xunit.Abstractions;
using Xunit.Sdk;

namespace Throng.Desktop.Tests;

/// <summary>
/// The standard framework, plus one line on the console when the window tests are skipped: a
/// plain test run lists skipped tests without their reasons.
/// </summary>
public sealed class WindowTestFramework : XunitTestFramework
{
    public WindowTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        if ((WindowSkip.ForGameProcess ?? UiInputFactAttribute.ToolsMissing) is { } reason)
        {
            messageSink.OnMessage(new DiagnosticMessage($"window tests skipped: {reason}"));
        }
    }
}
