using Mowfield.Content.Story;
using Mowfield.Engine.Animation;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames;

/// <summary>
/// A mini-game looks like itself from the scene's first frame, and again after a restart: during the
/// two seconds before the level object shows there is no cover shooter's control, no rider on the
/// grass and no cover levels' camera.
/// </summary>
public class MiniGameOpeningTests
{
    public static readonly TheoryData<int> MiniGameLevels = new() { StoryLevels.WritingLevelId, StoryLevels.RaceLevelId, StoryLevels.MuseumMissionId, StoryLevels.HarbourMissionId };

    [Theory]
    [MemberData(nameof(MiniGameLevels))]
    public void TheFirstFramesShowTheLevelsOwnControlsCharacterAndView(int levelId)
    {
        using var g = new StoryGame(levelId);
        for (var load = 1; load <= 2; load++)
        {
            var scene = g.Scene;
            var levelObject = scene.Levels.levels[levelId - 1].levelObject!;
            for (var frame = 0; frame < 200 && !levelObject.ActiveSelf; frame++)
            {
                foreach (var control in scene.Context.CoverControls)
                {
                    Assert.False(control.ActiveInHierarchy, $"load {load}, frame {frame}: the cover shooter's {control.Name} shows in level {levelId}");
                }
                if (g.Scene.Players.CurrentPlayer is { ActiveInHierarchy: true } shown)
                {
                    if (levelId == StoryLevels.RaceLevelId)
                    {
                        Assert.True(shown.Transform.Parent?.SceneObject.Name == QuadrupedRig.SaddleName, $"load {load}, frame {frame}: the rider is not in the saddle");
                    }
                    if (levelId is StoryLevels.MuseumMissionId or StoryLevels.HarbourMissionId)
                    {
                        Assert.Equal(MissionRun.CameraOffset, scene.PlayerCamera.FollowOffset);
                    }
                }
                g.Host.Step();
            }
            Assert.True(levelObject.ActiveSelf);
            if (load == 1)
            {
                GameSettings.RestartLevel(false);
                Assert.True(g.RunUntil(() => g.LevelLoads == 2, 2f));
            }
        }
    }
}
