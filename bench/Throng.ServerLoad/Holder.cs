using System.Diagnostics;
using System.Globalization;

namespace Throng.ServerLoad;

/// <summary>One process of this tool in its holder mode, holding its share of an idle flood.</summary>
public sealed class Holder : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _errors;

    private Holder(Process process)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
    }

    public readonly record struct Report(int Opened, int ClosedByServer, string Refusals);

    public static Holder Start(int port, int count, int holdSeconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var argument in new[] { typeof(Holder).Assembly.Location, "--hold", port.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), holdSeconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        return new Holder(Process.Start(start) ?? throw new InvalidOperationException("a holder did not start"));
    }

    /// <summary>Its first line: it has tried every connection of its share and now holds them.</summary>
    public async Task<string> OpenedAsync() => await _process.StandardOutput.ReadLineAsync() ?? "";

    /// <summary>Its last line, once it has closed its connections and exited.</summary>
    public async Task<Report> FinishedAsync()
    {
        var last = await _process.StandardOutput.ReadToEndAsync();
        await _process.WaitForExitAsync();
        var fields = last.Trim().Split(' ', 3);
        if (_process.ExitCode != 0 || fields.Length < 2)
        {
            return new Report(0, 0, $"; a holder failed ({_process.ExitCode}): {(await _errors).Trim()}");
        }

        return new Report(int.Parse(fields[0], CultureInfo.InvariantCulture), int.Parse(fields[1], CultureInfo.InvariantCulture), fields.Length > 2 ? fields[2] : "");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }

        _process.Dispose();
    }
}
