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

    /// <summary>Fails under CI, else skips the test as one of <paramref name="group"/> (see <see cref="SkippedTests"/>).</summary>
    public static void Require(bool available, string group, string missing)
    {
        if (available) return;
        if (UnderCi) Assert.Fail(missing);
        SkipUnless(false, group, missing);
    }

    /// <summary>Skips the test as one of <paramref name="group"/> when what it needs is missing, under CI too.</summary>
    public static void SkipUnless(bool available, string group, string missing)
    {
        if (available) return;
        SkippedTests.Note(group, missing);
        Skip.If(true, missing);
    }
}
