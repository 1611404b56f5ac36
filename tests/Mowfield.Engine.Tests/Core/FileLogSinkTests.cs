/*
 * Exercises the log sinks through a Logger, as a program would: lines are logged, then the file or
 * the captured console text is read back. The cases cover a device that refuses writes, the split
 * between stdout and stderr, reading the file while its sink is open, and a folder deleted between
 * two lines.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tests.Core;

public sealed class FileLogSinkTests
{
    [Fact]
    public void AFullDiskDropsLogLinesAndNeverFailsTheExit()
    {
        // /dev/full answers every write with "no space left on device".
        using var sink = new FileLogSink("/dev/full");
        var log = new Logger();
        log.AddSink(sink);
        for (var i = 0; i < 50; i++)
        {
            log.Warning("Progress is not being saved: the disk is full.");
        }
        // The writes above run unguarded, so an exception from them fails the test too. The using
        // disposes the sink again at the end, so a second Dispose has to be harmless.
        var failure = Record.Exception(sink.Dispose);
        Assert.Null(failure);
    }

    [Fact]
    public void TheConsoleGetsWhatARunSaysOnStdoutWarningsAndErrorsOnStderrAndNoDebugLines()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var path = Path.Combine(Directory.CreateTempSubdirectory("mowfield-log").FullName, "mowfield.log");
        var log = new Logger();
        log.AddSink(new ConsoleLogSink(output, error));
        // The file sink closes before the assertions. The logger still holds it afterwards, so
        // nothing may be logged past this block.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(file);
            log.Debug("Inter+Rew ads...");
            log.Info("Ran 3 frames headless.");
            log.Warning("Progress is not being saved.");
            log.Error("cannot write the screenshot");
        }
        Assert.Equal("Ran 3 frames headless.\n", output.ToString());
        Assert.Equal("warning: Progress is not being saved.\nerror: cannot write the screenshot\n", error.ToString());
        // The log file keeps every line, the debug one too.
        Assert.Contains("debug: Inter+Rew ads...", File.ReadAllText(path));
    }

    [Fact]
    public void LinesReachTheFileAsTheyAreWritten()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("mowfield-log").FullName, "mowfield.log");
        using (var sink = new FileLogSink(path))
        {
            var log = new Logger();
            log.AddSink(sink);
            log.Info("first");
            log.Warning("second");
            // Readable while the game still runs, for a bug report.
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // Compared by ending, because each line starts with a prefix, closed by a bracket,
            // that the test does not fix.
            Assert.EndsWith("] first", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("] warning: second", lines[1], StringComparison.Ordinal);
        }
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void ALogWhoseFolderWasRemovedStartsAgainThere()
    {
        var folder = Directory.CreateTempSubdirectory("mowfield-log").FullName;
        var path = Path.Combine(folder, "data", "mowfield.log");
        using (var sink = new FileLogSink(path))
        {
            var log = new Logger();
            log.AddSink(sink);
            log.Info("before");
            // Deletes the file while the sink is open, which Unix systems allow. The first line
            // goes with it, so the next write has to create both folder and file, and just "after"
            // is left.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
            log.Warning("after");
        }
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith("] warning: after", line, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }
}
