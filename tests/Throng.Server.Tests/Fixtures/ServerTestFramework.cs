using Xunit.Abstractions;
using Xunit.Sdk;

namespace Throng.Server.Tests.Fixtures;

/// <summary>
/// The standard framework, plus one line on the console when the PostgreSQL rows are skipped:
/// a plain test run lists skipped tests without their reasons.
/// </summary>
public sealed class ServerTestFramework : XunitTestFramework
{
    public ServerTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
        if (new PostgresDataAttribute().Skip is { } reason)
        {
            messageSink.OnMessage(new DiagnosticMessage(reason));
        }
    }
}
