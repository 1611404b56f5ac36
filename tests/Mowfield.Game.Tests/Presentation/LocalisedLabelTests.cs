using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

public class LocalisedLabelTests
{
    public static TheoryData<Languages, bool, string> WrittenBeforeShowing => new()
    {
        // language, key given by code (else the text written), what the label shows
        { Languages.English, false, "SELECTED" },
        { Languages.Chinese, false, "已选择" },
        { Languages.English, true, "SELECTED" },
        { Languages.Vietnamese, true, "ĐÃ CHỌN" },
    };

    [Theory]
    [MemberData(nameof(WrittenBeforeShowing))]
    public void WhatCodePutsOnALabelBeforeItFirstShowsIsWhatItShows(Languages language, bool byKey, string shown)
    {
        // The garage's button was built "SELECT" and set to "SELECTED" while its panel was closed;
        // on opening, the label wrote "SELECT" back over it.
        using var f = new GameFixture();
        Mowfield.Content.MowfieldContent.CreateCatalogue();
        f.AddSettings();
        f.Host.Step();
        GameSettings.SetLanguage(language);
        var panel = f.World.CreateObject("Panel");
        panel.SetActive(false);
        var label = f.World.CreateObject("Caption", panel.Transform).AddComponent<TextLabel>(l => l.Text = "SELECT");
        var localised = label.SceneObject.AddComponent<LocalisedLabel>(l => l.key = "garage.select");
        if (byKey)
        {
            localised.SetKey("garage.selected");
        }
        else
        {
            label.Text = "SELECTED";
        }
        panel.SetActive(true);
        f.Host.Step();
        Assert.Equal(shown, label.Text);
    }
}
