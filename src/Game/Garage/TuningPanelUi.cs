using System.Numerics;
using Engine;
using Engine.UI;
using Game.Profile;
using Game.Ui;
using static Game.Garage.GaragePalette;
using static Game.Ui.UiFactory;

namespace Game.Garage;

/// The tuning panel of a slot: body and rim colours, window tints, paintjobs, the horn pages and the
/// LED sets, each button bound to the slot's paint component.
public static class TuningPanelUi
{
    public static GameObject Build(GameObject parent, int slot, VehicleCustomizer c)
    {
        var panel = Panel(parent, $"TuningPanel{slot}", TopLeft, new Vector2(20, 142), new Vector2(452, 476));
        var prefs = c.Runtime.Prefs;
        float y = 14;
        Section(panel, "BODY COLOUR", "100 lei", ref y);
        Action[] body = [c.SetColorBlack_Car, c.SetColorWhite_Car, c.SetColorBlue_Car, c.SetColorGreen_Car, c.SetColorYellow_Car, c.SetColorRed_Car, c.SetColorPink_Car, c.SetColorBrown_Car];
        Swatches(panel, "Body", body, () => prefs.GetInt(ProfileKeys.CarColor(slot)), ref y);
        Section(panel, "RIMS", "100 lei", ref y);
        Action[] rims = [c.SetColorBlack_Rims, c.SetColorWhite_Rims, c.SetColorBlue_Rims, c.SetColorGreen_Rims, c.SetColorYellow_Rims, c.SetColorRed_Rims, c.SetColorPink_Rims, c.SetColorBrown_Rims];
        Swatches(panel, "Rims", rims, () => prefs.GetInt(ProfileKeys.RimsColor(slot)), ref y);

        Section(panel, "WINDOWS", "clear free · tints 100 lei", ref y);
        Action darkest = c switch { ColorChanger1 c1 => c1.SetWindows100, ColorChanger2 c2 => c2.SetWindows200, ColorChanger4 c4 => c4.SetWindows400, _ => () => { } };
        var darkestName = slot switch { 1 => "SetWindows100", 2 => "SetWindows200", _ => "SetWindows400" };
        Row(panel, "Windows", y, () => prefs.GetInt(ProfileKeys.Windows(slot)),
            [("SetWindows0", "Clear", 1, c.SetWindows0, ClearTint), ("SetWindows50", "Medium", 2, c.SetWindows50, MediumTint), (darkestName, "Dark", 3, darkest, DarkTint)], 136);
        y += 52;

        Section(panel, "PAINTJOB", "free", ref y);
        Row(panel, "Paintjob", y, () => prefs.GetInt(ProfileKeys.PaintjobCar(slot)),
            [("SetPaintjob1", "1", 1, c.SetPaintjob1, null), ("SetPaintjob2", "2", 2, c.SetPaintjob2, null), ("SetPaintjob3", "3", 3, c.SetPaintjob3, null),
             ("SetPaintjob4", "4", 4, c.SetPaintjob4, null), ("SetPaintjob5", "5", 5, c.SetPaintjob5, null), ("SetNOPaintjob", "None", 6, c.SetNOPaintjob, null)], 66);
        y += 52;

        Section(panel, "HORN", "horn 1 free · others 200 lei", ref y);
        HornBrowser(panel, slot, c, y);
        y += 52;

        Section(panel, "LED LIGHTS", "free", ref y);
        Row(panel, "Leds", y, () => prefs.GetInt(ProfileKeys.Ledd),
            [("SetNOLED", "Off", 0, c.SetNOLED, null), ("SetCar1Led1", "1", 1, c.SetCar1Led1, null), ("SetCar1Led2", "2", 2, c.SetCar1Led2, null),
             ("SetCar1Led3", "3", 3, c.SetCar1Led3, null), ("SetCar1Led4", "4", 4, c.SetCar1Led4, null), ("SetCar1Led5", "5", 5, c.SetCar1Led5, null)], 66);
        return panel;
    }

    static void Section(GameObject panel, string title, string price, ref float y)
    {
        Label(panel, title.Replace(" ", ""), title, TopLeft, new Vector2(16, y), new Vector2(220, 22), 17, TextAlign.Left).Bold = true;
        Label(panel, title.Replace(" ", "") + "Price", price, TopRight, new Vector2(-16, y), new Vector2(220, 22), 15, TextAlign.Right).Color = AccentColor;
        y += 26;
    }

    /// A row's marker: the stored choice (current) shows a ring round its button.
    static ChoiceMarker Marker(GameObject panel, string name, Func<int> current)
    {
        var holder = Element(panel, name + "Chosen", TopLeft, Vector2.Zero, Vector2.Zero);
        var marker = holder.AddComponent<ChoiceMarker>();
        marker.Current = current;
        return marker;
    }

    static void Swatches(GameObject panel, string part, Action[] buys, Func<int> current, ref float y)
    {
        var marker = Marker(panel, part, current);
        var size = new Vector2(40, 40);
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector2(19 + i * 53, y);
            marker.Choices.Add((i + 1, ChoiceMarker.RingMarker(panel, $"{part}Ring{i + 1}", TopLeft, at, size, 20)));
            var swatch = Button(panel, $"SetColor{PaintNames[i]}_{(part == "Body" ? "Car" : "Rims")}", "", TopLeft, at, size, buys[i], PaintColors[i]);
            swatch.Get<Image>().CornerRadius = 20;
        }
        y += 50;
    }

    static void Row(GameObject panel, string part, float y, Func<int> current, (string Name, string Caption, int Value, Action Do, Color? Tint)[] buttons, float width)
    {
        var marker = Marker(panel, part, current);
        for (int i = 0; i < buttons.Length; i++)
        {
            var at = new Vector2(16 + i * (width + 4), y);
            var size = new Vector2(width, 40);
            marker.Choices.Add((buttons[i].Value, ChoiceMarker.RingMarker(panel, $"{part}Ring{buttons[i].Value}", TopLeft, at, size, 8)));
            var b = Button(panel, buttons[i].Name, buttons[i].Caption, TopLeft, at, size, buttons[i].Do);
            if (buttons[i].Tint is { } tint) b.Get<Image>().Color = Color.Lerp(ButtonColor, tint.WithAlpha(1), 0.3f);
        }
    }

    /// Five horn pages, one shown at a time, each with its own back and forward buttons; the browser
    /// operations set the markers and buy buttons, the page buttons swap the pages.
    static void HornBrowser(GameObject panel, int slot, VehicleCustomizer c, float y)
    {
        var pages = new GameObject[5];
        var markers = new GameObject[5];
        var buys = new GameObject?[5];
        Action[] buyOps = c switch
        {
            ColorChanger1 c1 => [c1.SetCar1Horn1, c1.SetCar1Horn2, c1.SetCar1Horn3, c1.SetCar1Horn4, c1.SetCar1Horn5],
            ColorChanger2 c2 => [c2.SetCar2Horn1, c2.SetCar2Horn2, c2.SetCar2Horn3, c2.SetCar2Horn4, c2.SetCar2Horn5],
            ColorChanger4 c4 => [c4.SetCar4Horn1, c4.SetCar4Horn2, c4.SetCar4Horn3, c4.SetCar4Horn4, c4.SetCar4Horn5],
            _ => [],
        };
        Action[] next = [c.NextHorn2, c.NextHorn3, c.NextHorn4, c.NextHorn5];
        Action[] back = [c.BackHorn1, c.BackHorn2, c.BackHorn3, c.BackHorn4];
        // Each page: < · Horn K · SELECTED · BUY · >, so the marker shows beside a buy button left on screen.
        var prefs = c.Runtime.Prefs;
        for (int k = 1; k <= 5; k++)
        {
            var page = Element(panel, $"HornPage{k}", TopLeft, new Vector2(16, y), new Vector2(420, 44));
            pages[k - 1] = page;
            Label(page, "HornName", $"Horn {k}", Left, new Vector2(54, 0), new Vector2(76, 40), 19);
            var marker = Panel(page, $"Horn{k}Selected", Left, new Vector2(132, 0), new Vector2(100, 34), Color.FromBytes(24, 84, 44), blocksPresses: false);
            marker.Get<Image>().CornerRadius = 17;
            var mark = Label(marker, "SelectedLabel", "SELECTED", Center, Vector2.Zero, new Vector2(100, 34), 15);
            mark.Bold = true;
            mark.Color = Color.FromBytes(120, 240, 150);
            marker.SetActive(false);
            markers[k - 1] = marker;
            int horn = k;
            var truth = page.AddComponent<ChoiceMarker>();
            truth.Current = () => prefs.GetInt(ProfileKeys.CarHorn(slot));
            truth.Choices.Add((horn, marker));
            var choose = Button(page, k == 1 ? $"SetCar{slot}Horn1" : $"BuyHorn{k}Button", k == 1 ? "CHOOSE · free" : "BUY · 200 lei", Right, new Vector2(-56, 0), new Vector2(128, 40), buyOps[k - 1], Color.FromBytes(60, 60, 72));
            // Horn 1 has no buy button of its own: its choose button stays on its page.
            if (k > 1) { buys[k - 1] = choose; choose.SetActive(false); }
            if (k > 1) page.SetActive(false);
        }
        for (int k = 1; k <= 5; k++)
        {
            var page = pages[k - 1];
            int here = k;
            if (k > 1) Button(page, $"BackHorn{k - 1}", "<", Left, Vector2.Zero, new Vector2(48, 40), () => { back[here - 2](); Swap(pages, here, here - 1); });
            if (k < 5) Button(page, $"NextHorn{k + 1}", ">", Right, Vector2.Zero, new Vector2(48, 40), () => { next[here - 1](); Swap(pages, here, here + 1); });
        }
        (c.Horn1Selected, c.Horn2Selected, c.Horn3Selected, c.Horn4Selected, c.Horn5Selected) = (markers[0], markers[1], markers[2], markers[3], markers[4]);
        (c.BuyHorn2Button, c.BuyHorn3Button, c.BuyHorn4Button, c.BuyHorn5Button) = (buys[1], buys[2], buys[3], buys[4]);
    }

    static void Swap(GameObject[] pages, int from, int to)
    {
        pages[from - 1].SetActive(false);
        pages[to - 1].SetActive(true);
    }
}
