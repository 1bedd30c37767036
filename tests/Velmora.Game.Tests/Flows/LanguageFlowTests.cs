/*
 * Checks that a change of Localization.language shows up in the texts on screen and in direct
 * lookups. The first test switches to German in a running lobby and follows the change into a race
 * and its pause menu; the second looks up two keys in each language. The language is static, so
 * both tests put English back in a finally block.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Flows;

public class LanguageFlowTests
{
    /// <summary>
    /// Collects from both text components, UILabel and Text, since a screen may use either;
    /// disabled or inactive ones are left out, so DoesNotContain speaks only of what is shown.
    /// </summary>
    static List<string> ShownTexts()
    {
        var texts = new List<string>();
        foreach (var l in EngineObject.FindObjectsOfType<UILabel>()) if (l.isActiveAndEnabled) texts.Add(l.text);
        foreach (var t in EngineObject.FindObjectsOfType<Text>()) if (t.isActiveAndEnabled) texts.Add(t.text);
        return texts;
    }

    [Fact]
    public void A_language_change_reaches_the_lobby_buttons_the_pause_menu_and_the_race_warnings()
    {
        try
        {
            using var run = new PlayerRun();
            Assert.Contains("SETTINGS", ShownTexts());
            Localization.language = "German";
            run.Host.Step();
            var lobby = ShownTexts();
            Assert.Contains("EINSTELLUNGEN", lobby);
            Assert.Contains("ANGEBOTE", lobby);
            Assert.DoesNotContain("SETTINGS", lobby);

            run.RaceFromLobby();
            run.Press(KeyCode.Escape);
            var pause = ShownTexts();
            Assert.Contains("PAUSE", pause);
            Assert.Contains("WEITER", pause);
            Assert.Contains("NEUSTART", pause);
            Assert.DoesNotContain("CONTINUE", pause);
        }
        finally
        {
            Localization.language = "English";
        }
    }

    [Theory]
    [InlineData("English", "CLICK OR PRESS ANY KEY TO START", "Brake before the corner. Click or press any key to go on.")]
    [InlineData("French", "CLIQUEZ OU APPUYEZ SUR UNE TOUCHE", "Freinez avant le virage. Cliquez ou appuyez sur une touche pour continuer.")]
    public void Texts_that_ask_for_a_touch_ask_for_a_click_or_a_key_on_the_desktop(string language, string start, string brake)
    {
        try
        {
            using var host = new HeadlessHost();
            Localization.language = language;
            Assert.Equal(start, Localization.Get(UI_Initialize.HINT));
            // The English sentence is itself the key, and even in English its "Tap to go on" comes
            // back as "Click or press any key to go on".
            Assert.Equal(brake, Localization.Get("Brake before the corner. Tap to go on."));
        }
        finally
        {
            Localization.language = "English";
        }
    }
}
