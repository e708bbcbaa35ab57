namespace Busway.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all; a plain Split would give one empty
    /// argument. A value that holds a space cannot be written this way.
    /// </summary>
    private static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static CommandLine Parsed(string line)
    {
        var options = CommandLine.Parse(Args(line), out var error);
        // The message carries the parser's own error, so an unexpected refusal explains itself in
        // the test output.
        Assert.True(options is not null, $"'{line}' was refused: {error}");
        Assert.Null(error);
        return options;
    }

    private static string Refused(string line)
    {
        var options = CommandLine.Parse(Args(line), out var error);
        Assert.Null(options);
        // A refusal without a text would leave the player with nothing but an exit code, so a
        // blank message counts as a failure too.
        Assert.False(string.IsNullOrWhiteSpace(error), $"'{line}' was refused without a message");
        return error;
    }

    [Fact]
    public void No_switches_give_a_1280_by_720_window_in_the_default_scene_at_60_fps()
    {
        var c = Parsed("");
        Assert.Equal((1280, 720), (c.Width, c.Height));
        Assert.False(c.FullScreen || c.Offline || c.Headless || c.BenchRender || c.BenchRenderBare || c.NoMsaa || c.Verbose || c.Help);
        Assert.Null(c.DataDir);
        Assert.Null(c.Scene);
        Assert.Null(c.Autoplay);
        Assert.Null(c.Play);
        Assert.Null(c.Screenshot);
        Assert.False(c.AutoStart);
        Assert.Null(c.RunSeconds);
        Assert.Null(c.Pace);
        Assert.Equal(2, c.ScreenshotAfter);
        Assert.Equal(10, c.BenchSeconds);
        Assert.Equal(60, c.TargetFps);
    }

    [Theory]
    [InlineData("--width 800", nameof(CommandLine.Width), 800)]
    [InlineData("--width 64", nameof(CommandLine.Width), 64)]
    [InlineData("--width 16384", nameof(CommandLine.Width), 16384)]
    [InlineData("--height 600", nameof(CommandLine.Height), 600)]
    [InlineData("--fullscreen", nameof(CommandLine.FullScreen), true)]
    [InlineData("--data-dir /tmp/busway", nameof(CommandLine.DataDir), "/tmp/busway")]
    [InlineData("--offline", nameof(CommandLine.Offline), true)]
    [InlineData("--verbose", nameof(CommandLine.Verbose), true)]
    [InlineData("--scene MainMenu", nameof(CommandLine.Scene), "MainMenu")]
    [InlineData("--remote-config https://cfg.example.org/b.json", nameof(CommandLine.RemoteConfig), "https://cfg.example.org/b.json")]
    [InlineData("--remote-config my-config.json", nameof(CommandLine.RemoteConfig), "my-config.json")]
    [InlineData("--remote-config file:///tmp/c.json --offline", nameof(CommandLine.RemoteConfig), "file:///tmp/c.json")]
    [InlineData("--headless", nameof(CommandLine.Headless), true)]
    [InlineData("--autoplay career:1", nameof(CommandLine.Autoplay), "career:1")]
    [InlineData("--play obstacle:2", nameof(CommandLine.Play), "obstacle:2")]
    [InlineData("--play Career:1:3", nameof(CommandLine.Play), "Career:1:3")]
    [InlineData("--autoplay obstacle:3:2", nameof(CommandLine.Autoplay), "obstacle:3:2")]
    [InlineData("--headless --play career:1 --auto-start", nameof(CommandLine.AutoStart), true)]
    [InlineData("--headless --play career:1 --auto-start --run-seconds 900", nameof(CommandLine.RunSeconds), 900.0)]
    [InlineData("--run-seconds 2.5 --play career:1 --headless", nameof(CommandLine.RunSeconds), 2.5)]
    [InlineData("--headless --pace 10", nameof(CommandLine.Pace), 10.0)]
    [InlineData("--headless --autoplay career:1 --pace 0.5", nameof(CommandLine.Pace), 0.5)]
    [InlineData("--screenshot shot.png", nameof(CommandLine.Screenshot), "shot.png")]
    [InlineData("--screenshot shot.png --screenshot-after 0.5", nameof(CommandLine.ScreenshotAfter), 0.5)]
    [InlineData("--screenshot shot.png --screenshot-after 0", nameof(CommandLine.ScreenshotAfter), 0.0)]
    [InlineData("--screenshot-after 3 --screenshot shot.png", nameof(CommandLine.ScreenshotAfter), 3.0)]
    [InlineData("--bench-render", nameof(CommandLine.BenchRender), true)]
    [InlineData("--bench-render", nameof(CommandLine.BenchSeconds), 10.0)]
    [InlineData("--bench-render 4", nameof(CommandLine.BenchSeconds), 4.0)]
    [InlineData("--bench-render-bare", nameof(CommandLine.BenchRenderBare), true)]
    [InlineData("--bench-render-bare 2.5 --no-msaa", nameof(CommandLine.BenchSeconds), 2.5)]
    [InlineData("--bench-render --fps 0", nameof(CommandLine.BenchRender), true)]
    [InlineData("--bench-render-fair", nameof(CommandLine.BenchRenderFair), true)]
    [InlineData("--bench-render-fair 3", nameof(CommandLine.BenchSeconds), 3.0)]
    [InlineData("--autoplay obstacle:3 --frame-stats o3.csv", nameof(CommandLine.FrameStats), "o3.csv")]
    [InlineData("--no-msaa", nameof(CommandLine.NoMsaa), true)]
    [InlineData("--fps 0", nameof(CommandLine.TargetFps), 0)]
    [InlineData("--fps 1000", nameof(CommandLine.TargetFps), 1000)]
    [InlineData("--width 800 --width 1024", nameof(CommandLine.Width), 1024)]
    [InlineData("--headless --autoplay racing:3", nameof(CommandLine.Autoplay), "racing:3")]
    [InlineData("--headless --autoplay racing:3", nameof(CommandLine.Headless), true)]
    [InlineData("--data-dir d --offline --play career:1", nameof(CommandLine.Offline), true)]
    [InlineData("--screenshot s.png --autoplay career:1", nameof(CommandLine.Screenshot), "s.png")]
    public void A_switch_sets_its_option(string line, string option, object expected)
    {
        // The option is looked up by name so that one test serves them all. GetValue boxes what it
        // reads, and a boxed int never equals a boxed double, which is why the rows write 900.0
        // for seconds and plain 800 for pixels. A nullable double that has a value is boxed as a
        // plain double and needs no special care.
        var value = typeof(CommandLine).GetProperty(option)!.GetValue(Parsed(line));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData("--width", "--width expects a value")]
    [InlineData("--height", "--height expects a value")]
    [InlineData("--data-dir", "--data-dir expects a value")]
    [InlineData("--scene", "--scene expects a value")]
    [InlineData("--remote-config", "--remote-config expects a value")]
    [InlineData("--remote-config ftp://example.org/c.json", "--remote-config expects an http or https address or a file, got 'ftp://example.org/c.json'")]
    [InlineData("--remote-config ftp://me:secret@example.org/c.json?token=secret", "--remote-config expects an http or https address or a file, got 'ftp://example.org/c.json?…'")]
    [InlineData("--autoplay", "--autoplay expects a value")]
    [InlineData("--autoplay --headless", "--autoplay expects a value")]
    [InlineData("--play", "--play expects a value")]
    [InlineData("--screenshot", "--screenshot expects a value")]
    [InlineData("--screenshot x.png --screenshot-after", "--screenshot-after expects a value")]
    [InlineData("--fps --no-msaa", "--fps expects a value")]
    [InlineData("--frame-stats", "--frame-stats expects a value")]
    [InlineData("--width abc", "--width expects a whole number of pixels, got 'abc'")]
    [InlineData("--width -800", "--width expects a whole number of pixels, got '-800'")]
    [InlineData("--width 800.5", "--width expects a whole number of pixels, got '800.5'")]
    [InlineData("--width 99999999999", "--width expects a whole number of pixels, got '99999999999'")]
    [InlineData("--width 0", "--width expects 64 to 16384 pixels, got 0")]
    [InlineData("--width 63", "--width expects 64 to 16384 pixels, got 63")]
    [InlineData("--height 16385", "--height expects 64 to 16384 pixels, got 16385")]
    [InlineData("--fps -1", "--fps expects a whole number of frames per second, got '-1'")]
    [InlineData("--fps sixty", "--fps expects a whole number of frames per second, got 'sixty'")]
    [InlineData("--fps 1001", "--fps expects 0 to 1000 frames per second, got 1001")]
    [InlineData("--screenshot x.png --screenshot-after soon", "--screenshot-after expects a number of seconds from 0 to 86400, got 'soon'")]
    [InlineData("--screenshot x.png --screenshot-after -1", "--screenshot-after expects a number of seconds from 0 to 86400, got '-1'")]
    [InlineData("--screenshot x.png --screenshot-after 86401", "--screenshot-after expects a number of seconds from 0 to 86400, got '86401'")]
    [InlineData("--screenshot x.png --screenshot-after NaN", "--screenshot-after expects a number of seconds from 0 to 86400, got 'NaN'")]
    [InlineData("--screenshot x.png --screenshot-after Infinity", "--screenshot-after expects a number of seconds from 0 to 86400, got 'Infinity'")]
    [InlineData("--bench-render ten", "--bench-render expects a number of seconds above 0, up to 86400, got 'ten'")]
    [InlineData("--bench-render -3", "--bench-render expects a number of seconds above 0, up to 86400, got '-3'")]
    [InlineData("--bench-render-bare 1e9", "--bench-render-bare expects a number of seconds above 0, up to 86400, got '1e9'")]
    [InlineData("--bench-render 0", "--bench-render expects a number of seconds above 0, up to 86400, got '0'")]
    [InlineData("--bench-render-bare 0", "--bench-render-bare expects a number of seconds above 0, up to 86400, got '0'")]
    [InlineData("--width abc --help", "--width expects a whole number of pixels, got 'abc'")]
    [InlineData("--play 5:1", "--play: the mode must be a name such as career (career:1), got '5:1'")]
    [InlineData("--autoplay 0:1:1", "--autoplay: the mode must be a name such as career (career:1), got '0:1:1'")]
    [InlineData("--play career", "--play expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got 'career'")]
    [InlineData("--play :1", "--play expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got ':1'")]
    [InlineData("--play career:1:2:3", "--play expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got 'career:1:2:3'")]
    [InlineData("--play career:0", "--play: the level must be a whole number from 1, got 'career:0'")]
    [InlineData("--play career:-1", "--play: the level must be a whole number from 1, got 'career:-1'")]
    [InlineData("--play career:x", "--play: the level must be a whole number from 1, got 'career:x'")]
    [InlineData("--autoplay career:1:", "--autoplay: the bus must be a whole number from 1, got 'career:1:'")]
    [InlineData("--autoplay career:1:0", "--autoplay: the bus must be a whole number from 1, got 'career:1:0'")]
    [InlineData("--headless --play career:1 --run-seconds 0", "--run-seconds expects a number of seconds above 0, up to 86400, got '0'")]
    [InlineData("--headless --play career:1 --run-seconds soon", "--run-seconds expects a number of seconds above 0, up to 86400, got 'soon'")]
    [InlineData("--headless --pace 0", "--pace expects a factor above 0, up to 1000, got '0'")]
    [InlineData("--headless --pace 1001", "--pace expects a factor above 0, up to 1000, got '1001'")]
    [InlineData("--headless --pace NaN", "--pace expects a factor above 0, up to 1000, got 'NaN'")]
    [InlineData("--run-seconds", "--run-seconds expects a value")]
    [InlineData("--pace", "--pace expects a value")]
    public void A_missing_or_bad_value_is_refused_naming_the_switch_and_the_value(string line, string message)
    {
        // The whole message is compared, so any change of wording in the parser has to be made in
        // these rows as well.
        Assert.Equal(message, Refused(line));
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--scene", " ")]
    [InlineData("--autoplay", "")]
    [InlineData("--play", "\t")]
    [InlineData("--screenshot", "")]
    public void An_empty_value_is_refused(string name, string value)
    {
        // The array is passed directly because Args would drop the empty value and the case would
        // become a missing one, which has a different message.
        var options = CommandLine.Parse([name, value], out var error);
        Assert.Null(options);
        Assert.Equal($"{name} expects a value, got an empty one", error);
    }

    /// <summary>
    /// Switches are matched exactly: case matters, there are no short forms such as -w, and
    /// '--width=800' is one unknown name rather than a switch and its value. In the second row the
    /// error names --colour and not the 'red' behind it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width 800 --colour red", "--colour")]
    [InlineData("career:1", "career:1")]
    [InlineData("-w 800", "-w")]
    [InlineData("--width=800", "--width=800")]
    [InlineData("--HEADLESS", "--HEADLESS")]
    public void An_unknown_switch_is_refused_by_name_in_one_line_that_points_to_help(string line, string unknown)
    {
        Assert.Equal($"Unknown switch '{unknown}'; run with --help to see the switches.", Refused(line));
    }

    /// <summary>
    /// Each row leads the same huge value into a different refusal; the prefix gets it past the
    /// earlier checks, so 'career:' reaches the level check and 'career:1:' the bus check. The {0}
    /// stands where the shortened value belongs. A null name puts the value itself in the place of
    /// a switch.
    /// </summary>
    [Theory]
    [InlineData("--width", "", "--width expects a whole number of pixels, got '{0}'")]
    [InlineData("--fps", "", "--fps expects a whole number of frames per second, got '{0}'")]
    [InlineData("--play", "", "--play expects MODE:LEVEL[:BUS] such as career:1 or career:1:2, got '{0}'")]
    [InlineData("--play", "career:", "--play: the level must be a whole number from 1, got '{0}'")]
    [InlineData("--autoplay", "career:1:", "--autoplay: the bus must be a whole number from 1, got '{0}'")]
    [InlineData(null, "--", "Unknown switch '{0}'; run with --help to see the switches.")]
    public void A_huge_value_is_cut_short_and_the_message_stays_on_one_line(string? name, string prefix, string message)
    {
        // The 9 followed by letters looks like a number at first but is none, so every numeric
        // check refuses it. The line break at the end would split the message if the value were
        // echoed whole.
        var value = prefix + "9" + new string('x', 100_000) + "\nmore";
        string[] args = name is null ? [value] : [name, value];

        var options = CommandLine.Parse(args, out var error);

        Assert.Null(options);
        // The expected text uses Shown itself, so this test proves that each message goes through
        // it; what Shown does to a value is pinned by the next two tests.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, CommandLine.Shown(value)), error);
        // The longest of these messages has about 70 characters around a value of at most 60, so
        // 200 leaves room for rewording but not for an uncut value.
        Assert.True(error!.Length < 200, $"The message is {error.Length} characters long.");
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Line breaks and tabs each become one question mark, so the length stays the same; ordinary
    /// spaces are kept.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("line\nbreak\tand tab", "line?break?and tab")]
    public void A_shown_value_keeps_to_one_line(string value, string shown)
    {
        Assert.Equal(shown, CommandLine.Shown(value));
    }

    [Fact]
    public void A_shown_value_is_cut_to_60_characters_with_an_ellipsis()
    {
        var shown = CommandLine.Shown(new string('a', 61));

        Assert.Equal(CommandLine.MaxShownValue, shown.Length);
        // The ellipsis counts toward the limit: 61 characters become 59 and the ellipsis, 60 in
        // all.
        Assert.Equal(new string('a', 59) + "…", shown);
        // A value of exactly 60 characters fits and is returned unchanged, which guards the
        // boundary against an off-by-one.
        Assert.Equal(new string('a', 60), CommandLine.Shown(new string('a', 60)));
    }

    /// <summary>
    /// Arguments are read from left to right and help ends the reading, so the unknown switch after
    /// --help is not reported. A bad value before it still is: '--width abc --help' is among the
    /// refused lines above.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--width 800 --help")]
    [InlineData("--help --bogus")]
    public void Help_asks_for_the_usage_and_nothing_else(string line)
    {
        var c = Parsed(line);
        Assert.True(c.Help);
        // This matters for '--width 800 --help', where the width read before help must not remain
        // in the result.
        Assert.Equal(CommandLine.DefaultWidth, c.Width);
    }

    [Theory]
    [InlineData("--width")]
    [InlineData("--height")]
    [InlineData("--fullscreen")]
    [InlineData("--data-dir")]
    [InlineData("--offline")]
    [InlineData("--scene")]
    [InlineData("--headless")]
    [InlineData("--play")]
    [InlineData("--autoplay")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot-after")]
    [InlineData("--bench-render")]
    [InlineData("--bench-render-bare")]
    [InlineData("--bench-render-fair")]
    [InlineData("--frame-stats")]
    [InlineData("--no-msaa")]
    [InlineData("--verbose")]
    [InlineData("--fps")]
    [InlineData("--auto-start")]
    [InlineData("--run-seconds")]
    [InlineData("--pace")]
    [InlineData("--help")]
    public void The_usage_names_every_switch_that_parse_knows(string name)
    {
        // The trailing space stops a longer name from standing in for a shorter one, as
        // --bench-render-bare would for --bench-render. It also means that the usage text must put
        // a space after every switch.
        Assert.Contains(name + " ", CommandLine.Usage, StringComparison.Ordinal);
        // Given alone, many of these switches are still refused, for want of a value or of a
        // companion switch. Only the error for an unknown name counts here, and a switch accepted
        // on its own gives a null error, read as empty text.
        CommandLine.Parse([name], out var error);
        Assert.DoesNotContain("Unknown switch", error ?? "", StringComparison.Ordinal);
    }

    /// <summary>
    /// These lines are made of switches that are valid one by one, so they can only be judged once
    /// all have been read; that is why swapping the order gives the same message. A switch that
    /// needs another is refused even with a harmless value, as '--pace 1' is without --headless.
    /// --run-seconds and --auto-start need both --play and --headless, and --autoplay does not
    /// count as --play, whereas --pace needs only --headless.
    /// </summary>
    [Theory]
    [InlineData("--bench-render --bench-render-bare", "--bench-render, --bench-render-fair and --bench-render-bare measure separately; give one of them.")]
    [InlineData("--bench-render-bare 3 --bench-render 3", "--bench-render, --bench-render-fair and --bench-render-bare measure separately; give one of them.")]
    [InlineData("--bench-render-fair --bench-render-bare", "--bench-render, --bench-render-fair and --bench-render-bare measure separately; give one of them.")]
    [InlineData("--frame-stats f.csv --headless", "--frame-stats times the frames of a window; it cannot go with --headless or a render benchmark.")]
    [InlineData("--bench-render-fair --frame-stats f.csv", "--frame-stats times the frames of a window; it cannot go with --headless or a render benchmark.")]
    [InlineData("--headless --screenshot x.png", "--headless opens no window, so it cannot take a screenshot or run a render benchmark.")]
    [InlineData("--screenshot x.png --headless", "--headless opens no window, so it cannot take a screenshot or run a render benchmark.")]
    [InlineData("--headless --bench-render", "--headless opens no window, so it cannot take a screenshot or run a render benchmark.")]
    [InlineData("--bench-render-bare 1 --headless", "--headless opens no window, so it cannot take a screenshot or run a render benchmark.")]
    [InlineData("--play career:1 --autoplay career:2", "--play and --autoplay both choose the level to start in; give one of them.")]
    [InlineData("--headless --autoplay career:1 --play career:1", "--play and --autoplay both choose the level to start in; give one of them.")]
    [InlineData("--screenshot-after 5", "--screenshot-after 5 times a screenshot, but no --screenshot FILE was given.")]
    [InlineData("--auto-start", "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--play career:1 --auto-start", "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--headless --auto-start", "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--headless --autoplay career:1 --auto-start", "--auto-start presses a level's start buttons; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--headless --run-seconds 5", "--run-seconds 5 times a level run; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--play career:1 --run-seconds 900", "--run-seconds 900 times a level run; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--headless --autoplay career:1 --run-seconds 9", "--run-seconds 9 times a level run; it needs --play MODE:LEVEL and --headless.")]
    [InlineData("--pace 2", "--pace 2 slows a run without a window; it needs --headless.")]
    [InlineData("--play career:1 --pace 1", "--pace 1 slows a run without a window; it needs --headless.")]
    public void Switches_that_contradict_each_other_are_refused(string line, string message)
    {
        Assert.Equal(message, Refused(line));
    }
}
