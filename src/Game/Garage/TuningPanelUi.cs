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
    public const string ChosenWord = "CHOSEN", FactoryWords = "FACTORY · " + ChosenWord;
    /// The CHOSEN look's text: the light green of something done.
    public static readonly Color ChosenColor = Color.FromBytes(120, 240, 150);

    public static GameObject Build(GameObject parent, int slot, VehicleCustomizer c)
    {
        var panel = Panel(parent, $"TuningPanel{slot}", TopLeft, new Vector2(20, 142), new Vector2(452, 476));
        var prefs = c.Runtime.Prefs;
        float y = 14;
        var bodyFactory = Section(panel, "BODY COLOUR", "100 lei", 142, ref y);
        Action[] body = [c.SetColorBlack_Car, c.SetColorWhite_Car, c.SetColorBlue_Car, c.SetColorGreen_Car, c.SetColorYellow_Car, c.SetColorRed_Car, c.SetColorPink_Car, c.SetColorBrown_Car];
        Swatches(panel, "Body", body, () => prefs.GetInt(ProfileKeys.CarColor(slot)), bodyFactory, ref y);
        var rimsFactory = Section(panel, "RIMS", "100 lei", 72, ref y);
        Action[] rims = [c.SetColorBlack_Rims, c.SetColorWhite_Rims, c.SetColorBlue_Rims, c.SetColorGreen_Rims, c.SetColorYellow_Rims, c.SetColorRed_Rims, c.SetColorPink_Rims, c.SetColorBrown_Rims];
        Swatches(panel, "Rims", rims, () => prefs.GetInt(ProfileKeys.RimsColor(slot)), rimsFactory, ref y);

        var glassFactory = Section(panel, "WINDOWS", "clear free · tints 100 lei", 106, ref y);
        Action darkest = c switch { ColorChanger1 c1 => c1.SetWindows100, ColorChanger2 c2 => c2.SetWindows200, ColorChanger4 c4 => c4.SetWindows400, _ => () => { } };
        var darkestName = slot switch { 1 => "SetWindows100", 2 => "SetWindows200", _ => "SetWindows400" };
        Row(panel, "Windows", y, () => prefs.GetInt(ProfileKeys.Windows(slot)), glassFactory,
            [("SetWindows0", "Clear", 1, c.SetWindows0, ClearTint), ("SetWindows50", "Medium", 2, c.SetWindows50, MediumTint), (darkestName, "Dark", 3, darkest, DarkTint)], 136);
        y += 52;

        Section(panel, "PAINTJOB", "free", null, ref y);
        // Nothing ever chosen is no paintjob, as None is.
        Row(panel, "Paintjob", y, () => prefs.GetInt(ProfileKeys.PaintjobCar(slot)) is var job && job == 0 ? 6 : job, null,
            [("SetPaintjob1", "1", 1, c.SetPaintjob1, null), ("SetPaintjob2", "2", 2, c.SetPaintjob2, null), ("SetPaintjob3", "3", 3, c.SetPaintjob3, null),
             ("SetPaintjob4", "4", 4, c.SetPaintjob4, null), ("SetPaintjob5", "5", 5, c.SetPaintjob5, null), ("SetNOPaintjob", "None", 6, c.SetNOPaintjob, null)], 66);
        y += 52;

        Section(panel, "HORN", "horn 1 free · others 200 lei", null, ref y);
        HornBrowser(panel, slot, c, y);
        y += 52;

        Section(panel, "LED LIGHTS", "free", null, ref y);
        Row(panel, "Leds", y, () => prefs.GetInt(ProfileKeys.Ledd), null,
            [("SetNOLED", "Off", 0, c.SetNOLED, null), ("SetCar1Led1", "1", 1, c.SetCar1Led1, null), ("SetCar1Led2", "2", 2, c.SetCar1Led2, null),
             ("SetCar1Led3", "3", 3, c.SetCar1Led3, null), ("SetCar1Led4", "4", 4, c.SetCar1Led4, null), ("SetCar1Led5", "5", 5, c.SetCar1Led5, null)], 66);
        return panel;
    }

    /// A section's title and price; with a place for it (just after the title), the tag that says the
    /// factory look is what the car has (returned hidden, for the row to show).
    static GameObject? Section(GameObject panel, string title, string price, float? factoryAt, ref float y)
    {
        string name = title.Replace(" ", "");
        Label(panel, name, title, TopLeft, new Vector2(16, y), new Vector2(220, 22), 17, TextAlign.Left).Bold = true;
        Label(panel, name + "Price", price, TopRight, new Vector2(-16, y), new Vector2(220, 22), 15, TextAlign.Right).Color = AccentColor;
        GameObject? tag = null;
        if (factoryAt is { } x)
        {
            var label = Label(panel, name + "Factory", FactoryWords, TopLeft, new Vector2(x, y + 2), new Vector2(130, 20), 13, TextAlign.Left);
            label.Bold = true;
            label.Color = ChosenColor;
            tag = label.GameObject;
            tag.SetActive(false);
        }
        y += 22;
        return tag;
    }

    static TuningChoices Choices(GameObject panel, string name, Func<int> current, GameObject? factory)
    {
        var choices = Element(panel, name + "Chosen", TopLeft, Vector2.Zero, Vector2.Zero).AddComponent<TuningChoices>();
        choices.Current = current;
        choices.Factory = factory;
        return choices;
    }

    static void Swatches(GameObject panel, string part, Action[] buys, Func<int> current, GameObject? factory, ref float y)
    {
        var choices = Choices(panel, part, current, factory);
        var size = new Vector2(40, 40);
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector2(19 + i * 53, y);
            // Chosen: the ring round a swatch that takes no presses, a dot in its middle.
            var ring = ChoiceMarker.RingMarker(panel, $"{part}Ring{i + 1}", TopLeft, at, size, 20);
            var disc = Element(ring, "ChosenSwatch", Center, Vector2.Zero, size).AddComponent<Image>();
            disc.Color = PaintColors[i];
            disc.CornerRadius = 20;
            disc.RaycastTarget = false;
            var dot = Label(disc.GameObject, "ChosenDot", "•", Center, new Vector2(0, -2), size, 30);
            dot.Bold = true;
            dot.Color = Luma(PaintColors[i]) > 0.5f ? Color.FromBytes(20, 20, 24) : Color.White;
            var swatch = Button(panel, $"SetColor{PaintNames[i]}_{(part == "Body" ? "Car" : "Rims")}", "", TopLeft, at, size, buys[i], PaintColors[i]);
            swatch.Get<Image>().CornerRadius = 20;
            choices.Choices.Add((i + 1, ring, swatch));
            // The colour's name under it: no swatch is told apart by its colour alone.
            var name = Label(panel, $"{part}Name{i + 1}", PaintNames[i].ToUpperInvariant(), TopLeft, at + new Vector2(-6, 41), new Vector2(52, 13), 11);
            name.Color = Color.FromBytes(200, 204, 216);
        }
        y += 58;
    }

    static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    static void Row(GameObject panel, string part, float y, Func<int> current, GameObject? factory, (string Name, string Caption, int Value, Action Do, Color? Tint)[] buttons, float width)
    {
        var choices = Choices(panel, part, current, factory);
        for (int i = 0; i < buttons.Length; i++)
        {
            var at = new Vector2(16 + i * (width + 4), y);
            var size = new Vector2(width, 40);
            var (name, caption, value, action, tint) = buttons[i];
            // Chosen: the ring round a plate in the accent colour that says so and takes no presses.
            var ring = ChoiceMarker.RingMarker(panel, $"{part}Ring{value}", TopLeft, at, size, 8);
            var plate = Element(ring, "ChosenPlate", Center, Vector2.Zero, size).AddComponent<Image>();
            plate.Color = AccentColor;
            plate.CornerRadius = 8;
            plate.RaycastTarget = false;
            var name2 = Label(plate.GameObject, "ChosenCaption", caption, Center, new Vector2(0, -7), size, 17);
            name2.Bold = true;
            name2.Color = Color.FromBytes(20, 20, 24);
            var word = Label(plate.GameObject, "ChosenWord", ChosenWord, Center, new Vector2(0, 11), size, 11);
            word.Bold = true;
            word.Color = Color.FromBytes(40, 36, 30);
            var b = Button(panel, name, caption, TopLeft, at, size, action);
            if (tint is { } glass)
            {
                // The tint as a chip of glass over a bright sky, on the button and on its chosen plate alike.
                TintChip(b, glass);
                TintChip(plate.GameObject, glass);
            }
            choices.Choices.Add((value, ring, b));
        }
    }

    static void TintChip(GameObject on, Color glass)
    {
        var chip = Element(on, "TintChip", Left, new Vector2(10, 0), new Vector2(16, 24)).AddComponent<Image>();
        var sky = new Color(0.86f, 0.9f, 0.95f);
        chip.Color = Color.Lerp(sky, glass.WithAlpha(1), glass.A);
        chip.CornerRadius = 4;
        chip.RaycastTarget = false;
    }

    /// Five horn pages, one shown at a time, each with its own back and forward buttons; the browser
    /// operations set the markers and buy buttons, the page buttons swap the pages. The panel opens on
    /// the page of the stored horn.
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
        // Each page: < · Horn K · CHOSEN or the button that buys (or, for horn 1, chooses) it · >.
        var prefs = c.Runtime.Prefs;
        for (int k = 1; k <= 5; k++)
        {
            var page = Element(panel, $"HornPage{k}", TopLeft, new Vector2(16, y), new Vector2(420, 44));
            pages[k - 1] = page;
            Label(page, "HornName", $"Horn {k}", Left, new Vector2(54, 0), new Vector2(100, 40), 19);
            var choose = Button(page, k == 1 ? $"SetCar{slot}Horn1" : $"BuyHorn{k}Button", k == 1 ? "CHOOSE · free" : "BUY · 200 lei", Right, new Vector2(-56, 0), new Vector2(128, 40), buyOps[k - 1], Color.FromBytes(60, 60, 72));
            var marker = Panel(page, $"Horn{k}Selected", Right, new Vector2(-56, 0), new Vector2(128, 40), Color.FromBytes(24, 84, 44), blocksPresses: false);
            marker.Get<Image>().CornerRadius = 8;
            var mark = Label(marker, "SelectedLabel", ChosenWord, Center, Vector2.Zero, new Vector2(128, 40), 17);
            mark.Bold = true;
            mark.Color = ChosenColor;
            marker.SetActive(false);
            markers[k - 1] = marker;
            int horn = k;
            var truth = page.AddComponent<TuningChoices>();
            truth.Current = () => prefs.GetInt(ProfileKeys.CarHorn(slot));
            truth.Choices.Add((horn, marker, choose));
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
        var opening = panel.AddComponent<HornPageOnOpen>();
        opening.Pages = pages;
        opening.Stored = () => prefs.GetInt(ProfileKeys.CarHorn(slot));
        (c.Horn1Selected, c.Horn2Selected, c.Horn3Selected, c.Horn4Selected, c.Horn5Selected) = (markers[0], markers[1], markers[2], markers[3], markers[4]);
        (c.BuyHorn2Button, c.BuyHorn3Button, c.BuyHorn4Button, c.BuyHorn5Button) = (buys[1], buys[2], buys[3], buys[4]);
    }

    static void Swap(GameObject[] pages, int from, int to)
    {
        pages[from - 1].SetActive(false);
        pages[to - 1].SetActive(true);
    }
}

/// The tuning panel opens on the page of the car's stored horn (horn 1 when none is stored), so the
/// horn chosen is the one the panel shows first.
public sealed class HornPageOnOpen : Component
{
    public GameObject[] Pages = [];
    public Func<int>? Stored;

    protected override void OnEnable()
    {
        if (Pages.Length == 0) return;
        int stored = Stored?.Invoke() ?? 1;
        int page = stored >= 1 && stored <= Pages.Length ? stored : 1;
        for (int k = 1; k <= Pages.Length; k++)
            if (Pages[k - 1].ActiveSelf != (k == page)) Pages[k - 1].SetActive(k == page);
    }
}
