/*
 * Checks that a LocalizedTextLabel writes its translation into the Label on the same object when
 * enabled, and that the labels of the listed screens have text in both languages.
 */
using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.UI;

public sealed class LocalizedTextLabelTests
{
    /// <summary>
    /// A new screen has to be added here by hand, or its labels go unchecked.
    /// </summary>
    private static readonly string[] ScreenNames = ["MainMenu", "PlayerController", "Inventory", "Pause", "Death", "Settings", "Dialog"];

    [Fact]
    public void A_label_shows_its_translation_when_enabled_and_nothing_for_a_missing_key()
    {
        using var game = BootedGame.Start();
        var obj = game.Scene.CreateObject("Label");
        // Kept inactive while it is built, so the key is set before the label is first enabled.
        obj.SetActive(false);
        var label = obj.AddComponent<Label>();
        label.Text = "placeholder";
        var localized = obj.AddComponent<LocalizedTextLabel>();
        localized.Key = "start";

        obj.SetActive(true);
        Assert.Equal("Start", label.Text);

        // The text is refreshed on enabling, so the label is switched off and on around the
        // language change.
        obj.SetActive(false);
        Localizer.Language = "ru";
        obj.SetActive(true);
        Assert.Equal("Начать", label.Text);

        obj.SetActive(false);
        localized.Key = "no_such_key";
        obj.SetActive(true);
        // Unlike LocalizeAdapter.GetText, the label does not fall back to the key.
        Assert.Equal("", label.Text);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Every_label_of_the_shipped_screens_has_a_translation(string language)
    {
        using var game = BootedGame.Start(_ => Localizer.Language = language);
        var labels = new List<LocalizedTextLabel>();
        foreach (var name in ScreenNames)
        {
            var screen = game.Scene.Instantiate(Assets.Load<Template>("Screens/" + name));
            screen.GetComponentsInChildren(labels, includeInactive: true);
        }

        Assert.NotEmpty(labels);
        // Asks Localizer directly, because the adapter's fallback to the key would hide a gap.
        Assert.All(labels, l => Assert.False(string.IsNullOrEmpty(Localizer.Translate(l.Key)), $"'{l.Key}' has no {language} text"));
        Assert.NotNull(Localizer.Translate("loading"));
    }
}
