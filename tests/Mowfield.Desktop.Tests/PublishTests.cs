/*
 * Publishes the desktop project for linux-x64 into a temporary folder, inspects what was put
 * there, then runs the resulting executable from an unrelated folder. Checkout finds the source
 * tree to publish from, and Run starts both the dotnet command and the published program.
 * LinuxX64Fact skips the test on other machines.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Mowfield.Content.Shared.Ui;
using Mowfield.Desktop.Rendering;

namespace Mowfield.Desktop.Tests;

/// <summary>A test of the linux-x64 release build, which only a linux-x64 machine can run.</summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            // xUnit does not run a fact whose Skip is set, and reports this text as the reason.
            Skip = "the linux-x64 release build runs on linux-x64 only";
        }
    }
}

/// <summary>The release build as the README publishes it, run from somewhere else than its folder.</summary>
public sealed class PublishTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-publish").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Checkout()
    {
        // Climbs from the test binaries towards the root, where Parent is null and the loop ends.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Mowfield.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("the checkout holding Mowfield.slnx");
    }

    private static (int Code, string Output) Run(string file, string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingFolder };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // Five minutes, since a publish into an empty artifacts folder compiles everything afresh.
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }
        // The streams are joined, so the exact comparison of the --version output also fails on
        // anything written to stderr.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [LinuxX64Fact]
    public void TheFrameworkDependentLinuxBuildRunsFromAnotherFolderWithItsFontsAndOnlyItsOwnNativeLibraries()
    {
        var output = Path.Combine(_folder, "mowfield");
        // Its own artifacts folder: the publish builds nothing over the test run's own outputs.
        var publish = Run("dotnet", Checkout(), "publish", "src/Mowfield.Desktop", "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
            "-o", output, "--artifacts-path", Path.Combine(_folder, "artifacts"), "-nologo", "-v", "q", "-nodeReuse:false");
        Assert.True(publish.Code == 0, publish.Output);

        // Only this platform's native libraries, and no translated library messages.
        Assert.False(Directory.Exists(Path.Combine(output, "runtimes")), "native libraries for other platforms were published");
        Assert.True(File.Exists(Path.Combine(output, "libraylib.so")));
        // Translated messages would come as one folder per language, such as "de", so Assets is
        // the only folder allowed.
        Assert.DoesNotContain(Directory.GetDirectories(output).Select(Path.GetFileName), d => d != "Assets");
        // The fonts sit where the window loads them from: the program's own folder, not the working one.
        foreach (var font in new[] { UiTheme.FontFile, UiTheme.BoldFontFile, UiFonts.ChineseFontFile, UiFonts.ChineseBoldFontFile })
        {
            Assert.True(File.Exists(Path.Combine(output, "Assets", "Fonts", font)), $"{font} was not published");
        }

        // Starts empty: assets looked up relative to the working folder would not be found, and
        // anything written there fails the last check.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        var program = Path.Combine(output, "mowfield");
        var version = Run(program, elsewhere, "--version");
        Assert.Equal((0, $"mowfield {LaunchOptions.Version}"), (version.Code, version.Output.Trim()));
        var run = Run(program, elsewhere, "--headless", "--frames", "5", "--scene", "MorvixUI", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("Ran 5 frames headless.", run.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
    }
}
