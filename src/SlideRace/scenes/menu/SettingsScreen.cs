using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Menu;

/// <summary>
/// The settings page, laid over the menu or the paused race: eight rows of a name and its control, a line for
/// choosing a key, and Reset and Close. One column in a portrait window; across a landscape one, the sound, motion
/// and text rows on the left and the ghost and the keys on the right.
/// </summary>
public static class SettingsScreen
{
    const float RowPitch = 150, PortraitTop = 560;
    // Across a landscape window: two columns under the title, clear of the banner above the card; the line for
    // choosing a key across the card under them, above Reset and Close.
    const float LandscapeRowPitch = 128, LandscapeTop = 230, LeftColumn = -430, RightColumn = 470;
    const int LeftColumnRows = 4;

    public static GameObject Build(out SettingsPage page)
    {
        var root = UiKit.Group("Settings", active: false);
        page = root.AddComponent(new SettingsPage());
        var card = UiKit.Card("SettingsCard", UiKit.At(0, 0, 980, 1700).InLandscape(UiKit.At(0, -40, 1800, 920)));
        var p = page;
        card.With(UiKit.Label("SettingsTitle", "Settings", UiKit.Top(-90, 900, 120).InLandscape(UiKit.Top(-40, 900, 120)), Theme.HeadingSize, Theme.Ink));

        Row(card, 0, "Music");
        card.Children.Add(ValueButton("SettingsMusic", 0, p.ToggleMusic, out p.MusicValue));
        Row(card, 1, "Effects volume");
        card.Children.Add(UiKit.PrimaryButton("EffectsDown", "-", At(1, 70, 120, 120), () => p.StepEffects(-1)));
        var volume = UiKit.Label("EffectsValue", "", At(1, 200, 130, 100), Theme.BodySize, Theme.Ink);
        p.EffectsValue = volume.GetComponent<UIText>();
        card.Children.Add(volume);
        card.Children.Add(UiKit.PrimaryButton("EffectsUp", "+", At(1, 330, 120, 120), () => p.StepEffects(+1)));
        Row(card, 2, "Reduce motion");
        card.Children.Add(ValueButton("SettingsMotion", 2, p.ToggleMotion, out p.MotionValue));
        Row(card, 3, "Text size");
        card.Children.Add(ValueButton("SettingsTextSize", 3, p.NextTextSize, out p.TextSizeValue));
        Row(card, 4, "Best run ghost");
        card.Children.Add(ValueButton("SettingsGhost", 4, p.ToggleGhost, out p.GhostValue));

        string[] keyRows = { "Steer left", "Steer right", "Pause" };
        string[] keyButtons = { "ChooseSteerLeft", "ChooseSteerRight", "ChoosePause" };
        for (int i = 0; i < keyRows.Length; i++)
        {
            int which = i;
            Row(card, 5 + i, keyRows[i]);
            card.Children.Add(ValueButton(keyButtons[i], 5 + i, () => p.ChooseKey(which), out p.KeyValues[i], Theme.Violet, Theme.VioletDark));
        }

        var hint = UiKit.Label("SettingsHint", "", UiKit.At(0, PortraitTop - 8 * RowPitch + 20, 900, 70).InLandscape(UiKit.At(0, LandscapeTop - 3 * LandscapeRowPitch - 90, 1700, 52)), 42, Theme.InkSoft);
        p.Hint = hint.GetComponent<UIText>();
        card.Children.Add(hint);
        card.With(
            UiKit.DangerButton("ResetSettings", "Reset", Foot(-220), p.ResetAll),
            UiKit.GoodButton("CloseSettings", "Close", Foot(220), p.Close).AsCancel());

        var choosing = new GameObject("ChoosingKey");
        choosing.AddComponent(new UIOwnKeys());
        choosing.SetActive(false);
        page.Capturing = choosing;
        return root.With(UiKit.Dim(), card, choosing);
    }

    static UIRect Foot(float x) =>
        UIRect.Anchored(new Vector2(0.5f, 0), x, 70, 380, 140).InLandscape(UIRect.Anchored(new Vector2(0.5f, 0), x, 30, 380, 140));

    /// <summary>A rectangle in a row, x from the card's middle in the portrait column (the landscape one adds its column's).</summary>
    static UIRect At(int row, float x, float width, float height)
    {
        float y = PortraitTop - row * RowPitch;
        bool left = row < LeftColumnRows;
        float column = left ? LeftColumn : RightColumn;
        float ly = LandscapeTop - (left ? row : row - LeftColumnRows) * LandscapeRowPitch;
        return UiKit.At(x, y, width, height).InLandscape(UiKit.At(column + x, ly, width, height));
    }

    static void Row(GameObject card, int row, string text) =>
        card.Children.Add(UiKit.Label("SettingsRow" + row, text, At(row, -230, 400, 110), Theme.BodySize, Theme.Ink, align: TextAlign.Left));

    static GameObject ValueButton(string name, int row, Action press, out UIText value, Color? color = null, Color? bottom = null)
    {
        var button = UiKit.Button(name, "-", At(row, 200, 360, 120), color ?? Theme.Primary, bottom ?? Theme.PrimaryDark, press, 52);
        value = button.Transform.GetChild(0).GameObject.GetComponent<UIText>();
        return button;
    }
}
