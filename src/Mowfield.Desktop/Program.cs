using Mowfield.Content;
using Mowfield.Engine;

// Headless smoke run while the window front end is being written: loads the first scene of the
// catalogue and steps frames, saying plainly that no window is shown.
var world = new World(seed: 1);
world.Log.AddSink(new ConsoleLogSink());
world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
if (world.Scenes.Catalogue.Count > 0)
{
    world.Scenes.LoadScene(0);
}
var host = new HeadlessHost(world);
host.RunFrames(120);
Console.WriteLine($"mowfield: headless smoke run, no window yet; {world.Time.FrameCount} frames of scene '{world.Scenes.ActiveScene.Name}'.");
world.Dispose();
