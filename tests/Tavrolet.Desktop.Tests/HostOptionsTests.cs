/*
 * Checks how command-line arguments become HostOptions and how input scripts are read and played.
 * Parse keeps the host's own switches and passes known build settings on untouched, while unknown
 * or malformed arguments raise a FormatException, which ProgramSwitches.Run turns into one error
 * line and an exit code. The script tests feed InputScript text directly and apply chosen frames
 * to an InputState.
 */
using Tavrolet.Desktop.Hosting;
using Tavrolet.Desktop.Input;
using Tavrolet.Engine;
using Tavrolet.Switches;

namespace Tavrolet.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Host_switches_are_taken_out_and_the_rest_is_left_for_the_build_settings()
    {
        // The build setting sits between host switches on purpose, to show that it is picked out
        // wherever it stands.
        var o = HostOptions.Parse(["--frames", "90", "--ServerHost=games.example.org", "--screenshot", "a.png", "--tap-at-frames", "30, 60", "--window", "600x900", "--steady-from", "45"]);

        Assert.Equal(90, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal((600, 900), o.WindowSize);
        Assert.Equal(45, o.SteadyFrom);
        Assert.Equal(["--ServerHost=games.example.org"], o.SettingsArguments);
        // The frame list becomes script actions, and the space after the comma in "30, 60" is
        // tolerated.
        Assert.Equal([30L, 60L], o.Script.Actions.Select(a => a.Frame));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--fixed-step", "5")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--window", "50x50")]
    [InlineData("--frames")]
    [InlineData("--tap-at-frames", "30,x")]
    [InlineData("--tap-at-frames", "0")]
    [InlineData("--steady-from", "0")]
    [InlineData("--present-rate", "0")]
    [InlineData("--fast")]
    [InlineData("--framez", "10")]
    [InlineData("--ServerHostt=games.example.org")]
    [InlineData("--ServerHost")]
    [InlineData("screenshot.png")]
    public void Bad_switch_values_fail_with_the_switch_named(params string[] args)
    {
        var e = Assert.ThrowsAny<FormatException>(() => HostOptions.Parse(args));
        // The whole first argument must appear in the message, so for
        // "--ServerHostt=games.example.org" that includes the value.
        Assert.Contains(args[0], e.Message);
    }

    [Fact]
    public void A_bad_switch_is_one_line_and_a_usage_exit_and_help_lists_every_switch()
    {
        var ran = false;
        // The body only sets a flag, which shows afterwards whether a bad switch was stopped
        // before the program ran.
        var command = HostOptions.Command(_ => { ran = true; return 0; });
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(ProgramSwitches.BadSwitchExitCode, ProgramSwitches.Run(command, ["--frames", "ten"], output, error));
        Assert.False(ran);
        // Splitting into lines and comparing with a single entry also rules out a stack trace or
        // usage text after the message.
        Assert.Equal(["Tavrolet: --frames: 'ten' is not a positive whole number (--help lists the switches)"],
            error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // The writer is shared with the first run, so its error line has to go before the check
        // that help writes none.
        error.GetStringBuilder().Clear();
        // This command would return 1 if it ran, so exit code 0 shows that help ended the run
        // first.
        Assert.Equal(0, ProgramSwitches.Run(HostOptions.Command(_ => 1), ["--help"], output, error));
        Assert.Empty(error.ToString());
        Assert.Contains("Usage:" + Environment.NewLine + "  Tavrolet [", output.ToString());
        foreach (var name in new[] { "--screenshot", "--frames", "--seconds", "--fixed-step", "--tap-at-frames", "--script", "--window", "--steady-from", "--dump-labels", "ServerHost" })
            Assert.Contains(name, output.ToString());
    }

    [Fact]
    public void Build_settings_pass_with_their_values_in_either_form()
    {
        var o = HostOptions.Parse(["--ServerHost", "games.example.org", "--frames", "3", "--rewardedadsfaileveryload=true"]);
        // Each setting keeps the form it was given in: name and value as two arguments, or joined
        // by an equals sign. Only "--frames 3" between them is removed.
        Assert.Equal(["--ServerHost", "games.example.org", "--rewardedadsfaileveryload=true"], o.SettingsArguments);
        Assert.Equal(3, o.Frames);
    }

    [Fact]
    public void A_script_drives_taps_clicks_typing_and_keys_on_its_frames()
    {
        var script = InputScript.Parse("""
            # sign in
            10 click 0 -300
            12 type name@example.org
            12 key Tab
            13 backspace 2
            20 tap
            20 shot after.png
            """);
        var input = new InputState();
        var shots = new List<string>();

        script.Apply(10, input, shots);
        // A click presses and releases within one frame, so both flags are set together.
        Assert.True(input.PrimaryDown && input.PrimaryUp && input.PointerValid);
        Assert.Equal(new System.Numerics.Vector2(0, -300), input.PointerPosition);

        // Each frame gets a new InputState, so what is checked comes from that frame's lines
        // alone. Frame 12 has two, and both apply.
        input = new InputState();
        script.Apply(12, input, shots);
        Assert.Equal("name@example.org", input.TypedText.ToString());
        Assert.True(input.Pressed(Keys.Tab));

        input = new InputState();
        script.Apply(13, input, shots);
        Assert.Equal(2, input.BackspaceCount);

        input = new InputState();
        script.Apply(20, input, shots);
        Assert.True(input.KeyTap);
        // The list is shared by the four Apply calls, so a single entry also shows that the
        // earlier frames asked for no picture.
        Assert.Equal(["after.png"], shots);
    }

    [Theory]
    [InlineData("0 tap", "line 1")]
    [InlineData("tap", "line 1")]
    [InlineData("5 tap\n6 click 1", "line 2")]
    [InlineData("5 fly", "unknown action")]
    [InlineData("5 key Space", "Escape, Enter, Tab")]
    [InlineData("5 shot picture.bmp", ".png")]
    public void A_bad_script_line_is_reported_with_its_number(string source, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(source));
        Assert.Contains(expected, e.Message);
    }
}
