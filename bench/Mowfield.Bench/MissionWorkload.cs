using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>
/// The two mission levels in play: the museum with its three guards sweeping and one of them
/// looking at the walker through a pillar every frame, and the harbour with the crane's crate,
/// the gulls and the tug moving while the walker runs on the joystick. Measures the simulation per
/// frame and its allocations.
/// </summary>
public sealed class MissionWorkload : IWorkload
{
    public string Name => "missions";

    public string Description => "the museum's guards watching and the harbour's crane, gulls and tug moving, with the walker on the joystick";

    public void Run(Report report)
    {
        foreach (var (id, label) in new[] { (StoryLevels.MuseumMissionId, "museum"), (StoryLevels.HarbourMissionId, "harbour") })
        {
            var (prepared, host) = StoryBench.Prepare(id);
            using var world = prepared;
            var input = world.GetSystem<InputSystem>();
            world.Scenes.LoadScene(MorvixGameplayScene.Name);
            var scene = MorvixGameplayScene.Last!;
            var level = scene.Levels.levels[scene.Levels.LevelIndexFinder(id)].levelObject!;
            host.RunUntil(() => level.ActiveSelf, 600);
            host.RunFrames(30);
            var parts = level.GetComponent<MissionParts>()!;
            var walked = 0f;
            var walker = scene.Players.CurrentPlayer!;
            var body = walker.GetComponent<PhysicsBody>()!;
            if (id == StoryLevels.MuseumMissionId)
            {
                // In the second pillar's shadow, in the hall guard's range: its sight is cast every frame.
                foreach (var guard in parts.guards)
                {
                    guard.catchTime = float.MaxValue;
                }
                var pillar = world.Find("Pillar 2")!.Transform.Position;
                var eye = parts.guards[0].Transform.Position;
                var away = Vector3.Normalize(new Vector3(pillar.X - eye.X, 0f, pillar.Z - eye.Z));
                body.Position = new Vector3(pillar.X, 0f, pillar.Z) + away * 1.1f;
                host.RunFrames(600);
            }
            else
            {
                // Up and down the first stretch of the pier on the stick, clear of the crane.
                var stick = world.FindObjectOfType<Joystick>()!;
                var area = UIRect.Of(stick.SceneObject).ScreenRect.Center;
                input.PointerDown(area.X, area.Y);
                host.Step();
                var ring = stick.Background!.ScreenRect.Width * 0.5f;
                var frame = 0;
                var last = walker.Transform.Position;
                host.BeforeFrame += _ =>
                {
                    frame++;
                    walked += Vector3.Distance(last, walker.Transform.Position);
                    last = walker.Transform.Position;
                    var up = (frame / 150) % 2 == 0 ? 1f : -1f;
                    input.PointerMove(area.X, area.Y - up * ring);
                };
                host.RunFrames(3000);
            }
            var median = Measure.MedianMs(1080, host.Step);
            var bytes = Measure.BytesPerRun(720, host.Step);
            if (id == StoryLevels.HarbourMissionId)
            {
                report.Add(label + " walker's path on the stick", walked.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m", "> 50 m", walked > 50f);
            }
            report.Add(label + " still playing", parts.run!.Ended ? "no" : "yes", "yes", !parts.run.Ended);
            report.AddMs(label + " frame (simulation), median", median, 0.5);
            report.AddBytes(label + " frame, bytes per frame", bytes, 0);
        }
    }
}
