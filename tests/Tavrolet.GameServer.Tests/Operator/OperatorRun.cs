using Tavrolet.GameServer.Operator;

namespace Tavrolet.GameServer.Tests.Operator;

/// <summary>One operator command, run the way the server program runs it, with what it printed.</summary>
public sealed record OperatorRun(int ExitCode, string Output, string Error)
{
    public static async Task<OperatorRun> RunAsync(IEnumerable<string> storeSwitches, params string[] command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorCommands.RunAsync([.. command, .. storeSwitches], output, error);
        return new OperatorRun(code, output.ToString(), error.ToString());
    }

    public OperatorRun Succeeded()
    {
        Assert.True(ExitCode == 0, $"exit {ExitCode}: {Error}{Output}");
        return this;
    }

    public OperatorRun Failed(string mentions)
    {
        Assert.True(ExitCode != 0, $"expected a failure, got: {Output}");
        Assert.Contains(mentions, Error);
        return this;
    }

    /// <summary>The line of the output that names this text (an e-mail, say); fails when there is none.</summary>
    public string LineWith(string text) =>
        Output.Split('\n').SingleOrDefault(l => l.Contains(text, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"No line with {text} in:\n{Output}");
}
