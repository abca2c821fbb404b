/*
 * Starts the real game through GameProcess with arguments or surroundings it cannot use, then
 * checks the exit code and what it wrote to stderr. Each test has its own temporary root folder,
 * made in the constructor and deleted in Dispose, which serves as the data folder or holds it.
 * DiskFaults makes folders read-only for the data folder cases. The display tests change DISPLAY
 * and WAYLAND_DISPLAY for the child process alone.
 */
using CheckpointRush.Engine.Tests;

namespace CheckpointRush.Game.Tests.Desktop;

/// <summary>Bad command lines end before any window with the allowed form on stderr and exit code 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cr-cli-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly DiskFaults _faults = new();

    public CommandLineTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Comes before the delete, which folders that are still read-only could hinder.
        _faults.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Most cases hold one bad value, wrong in form (540by960) or out of range (100x100, with 160
    /// the least). Others fail only in combination: --level with --endless, or --shots without
    /// --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--frames -5", "--frames expects a whole number from 1 to")]
    [InlineData("--frames 0", "--frames expects a whole number from 1 to")]
    [InlineData("--frames many", "not 'many'")]
    [InlineData("--frames", "--frames expects a whole number")]
    [InlineData("--size 100x100", "each from 160 to 8192 pixels")]
    [InlineData("--size 540by960", "--size expects WIDTHxHEIGHT")]
    [InlineData("--lang fr", "--lang expects one of en, zh-Hans, zh-Hant, not 'fr'")]
    [InlineData("--ai 900 --sandbox Level_1", "--ai expects a whole number from 0 to 200")]
    [InlineData("--level -1", "--level expects a whole number from 1 to")]
    [InlineData("--seed 1.5", "--seed expects a whole number, not '1.5'")]
    [InlineData("--open-at 0", "--open-at expects a whole number from 1")]
    [InlineData("--no-such-flag", "Unrecognized command or argument '--no-such-flag'")]
    [InlineData("--scene ../../etc/passwd", "--scene expects a scene name of letters, digits, _ and -")]
    [InlineData("--sandbox Level_1.scene", "--sandbox expects a track's scene name")]
    [InlineData("--level 1 --endless", "--level and --endless exclude each other")]
    [InlineData("--tap later", "--tap")]
    [InlineData("--key 4:Hyperdrive", "--key expects SECONDS:NAME")]
    [InlineData("--shots 3s", "--shots needs --screenshot")]
    public void A_bad_value_is_refused_with_the_allowed_form(string args, string said)
    {
        // Arguments are cut at spaces, so a case cannot contain a value with a space in it. The
        // usable data folder is added last; after a bare --frames the next argument is therefore
        // "--data-dir", which is no number.
        var run = GameProcess.Run([.. args.Split(' '), "--data-dir", _root]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(said, run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr); // no stack trace
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a read-only folder")]
    [InlineData("under a read-only folder")]
    public void An_unusable_data_folder_is_one_message_naming_it_and_the_option(string what)
    {
        string folder = Path.Combine(_root, "data");
        switch (what)
        {
            // The path is already taken by a file, so no folder can be made or opened there.
            case "a file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "a read-only folder":
                Directory.CreateDirectory(folder);
                // The folder exists but nothing can be written into it.
                _faults.Freeze(folder);
                break;
            case "under a read-only folder":
                // Here the parent is locked and the data folder does not exist yet, so the game
                // fails at creating it. The path is moved so that the message is checked for the
                // inner folder.
                var parent = Path.Combine(_root, "locked");
                Directory.CreateDirectory(parent);
                _faults.Freeze(parent);
                folder = Path.Combine(parent, "data");
                break;
        }

        var run = GameProcess.Run(["--data-dir", folder, "--frames", "1"]);

        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(folder, line);
        Assert.Contains("--data-dir", line);
    }

    /// <summary>
    /// Display :97 lies outside the numbers 141 to 199 that VirtualDisplay hands out, so it cannot
    /// meet a server started by another test here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":97")]
    public void Without_a_display_the_game_says_so_in_one_line_instead_of_crashing(string display)
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
            return;
        // WAYLAND_DISPLAY is emptied too, or a Wayland desktop could still offer the game a
        // window.
        var run = GameProcess.Run(["--data-dir", _root, "--frames", "1"],
            environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("No window can be opened", run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr);
        Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [XvfbFact]
    public void A_display_without_OpenGL_is_one_line_instead_of_a_crash()
    {
        // The X server runs and accepts clients but has its GLX extension switched off, so the
        // failure comes at OpenGL and not at connecting. It stays up until the test ends.
        using var display = VirtualDisplay.Start("-extension", "GLX");
        var run = GameProcess.Run(["--data-dir", _root, "--frames", "1"],
            environment: new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"the display '{display.Name}' has no OpenGL", run.StdErr);
        Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
