using Xunit;

namespace Tavrolet.Testing;

/// <summary>
/// What a test needs from the machine beyond .NET: a display, xdotool, PostgreSQL, Chromium. CI installs all of
/// them, so there a missing one fails the test; elsewhere the test is skipped with the reason.
/// </summary>
public static class MachineRequirement
{
    /// <summary>CI sets the CI variable (as the CI script does).</summary>
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static void Require(bool available, string missing)
    {
        if (available) return;
        if (UnderCi) Assert.Fail(missing);
        Skip.If(true, missing);
    }
}
