/*
 * Checks the advice on the failure panel from two sides. Two theories start a StoryGame at a
 * level, switch the failed panel on by hand instead of losing, let the host run, and compare the
 * hint text exactly, line break included. The remaining test starts no game and looks up each
 * level's advice in the string tables.
 */
using Mowfield.Content.Shared.Language;
using Mowfield.Content.Story;
using Mowfield.Game.Core;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.Content.Story;

/// <summary>The failure panel's advice fits the level that was played, in the chosen language.</summary>
public class FailHintTests
{
    private const string Cover = "Hide when they shoot,\nstay out of the cones!";

    /// <summary>
    /// Cover levels are found by their kind, so a new one gets a row without an edit here; the four
    /// levels below are added by id, each with its own wording.
    /// </summary>
    public static TheoryData<int, string> Hints()
    {
        var data = new TheoryData<int, string>();
        foreach (var level in StoryLevels.All)
        {
            if (level.Kind == StoryLevelKind.Cover)
            {
                data.Add(level.Id, Cover);
            }
        }
        data.Add(StoryLevels.WritingLevelId, "Write while the teacher looks away:\nfill the pages before the bell!");
        data.Add(StoryLevels.RaceLevelId, "Tap GALLOP faster\nto beat the rival to the line!");
        data.Add(StoryLevels.MuseumMissionId, "Wait behind cover\ntill the cones turn away!");
        data.Add(StoryLevels.HarbourMissionId, "Mind the edge\nand the crane's crate!");
        return data;
    }

    [Theory]
    [MemberData(nameof(Hints))]
    public void TheFailurePanelGivesThePlayedLevelsAdvice(int level, string hint)
    {
        using var game = new StoryGame(level);
        var ui = game.Scene.Interface;
        ui.FailedPanel.SetActive(true);
        // The panel is switched on first, so the hint is read only after the host has stepped with
        // it active.
        game.Host.Step();
        Assert.Equal(hint, ui.FailedHint.Text);
    }

    [Fact]
    public void EveryLevelsAdviceIsInEveryLanguage()
    {
        // No StoryGame is built here, so the tables are registered before the first lookup.
        StringTables.RegisterAll();
        foreach (var level in StoryLevels.All)
        {
            // The key is found from the advice text itself, so rewording a level's advice without
            // its table entry fails here.
            Assert.True(Texts.TryFindKey(level.FailureAdvice, out var key), $"level {level.Id}: no key for its advice");
            foreach (var language in new[] { Languages.Chinese, Languages.Vietnamese })
            {
                Assert.True(Texts.Table(language).TryGetValue(key, out var text), $"{key} has no {language} text");
                // An entry that merely repeats the level's own text counts as untranslated.
                Assert.NotEqual(level.FailureAdvice, text);
            }
        }
    }

    [Theory]
    [InlineData(1, 1, "敌人开枪时躲好，\n别走进视线范围！")]
    [InlineData(StoryLevels.RaceLevelId, 1, "更快地点击「冲刺」，\n抢在对手之前冲过终点！")]
    [InlineData(StoryLevels.HarbourMissionId, 2, "Coi chừng mép cầu\nvà thùng hàng của cần cẩu!")]
    public void TheAdviceIsShownInTheChosenLanguage(int level, int language, string hint)
    {
        // The language comes from the stored settings the game starts with: 1 expects the Chinese
        // text, 2 the Vietnamese.
        using var game = new StoryGame(level, stored: new Dictionary<string, int> { ["Language"] = language });
        var ui = game.Scene.Interface;
        ui.FailedPanel.SetActive(true);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(hint, ui.FailedHint.Text);
    }
}
