/*
 * Applies a car's paint, tint, paintjob and horn choices and stores each as a small number under a
 * key of its slot. Start reads those numbers back and puts the look on the materials again, so
 * setters and Start must agree on what each number means. Paid choices pass through the wallet
 * first and change nothing when it refuses. The horn methods also switch the markers and buy
 * buttons that TuningPanelUi hands over when it builds the panel, while the LED methods only pass
 * the call on to the scene's LedController.
 */
using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Profile;
using Game.Vehicles;

namespace Game.Garage;

/// What the three paint components share: the colours, tints and paintjobs on offer, the horn
/// browser and the LED buttons. Each slot's class names its own materials, keys and horn operations.
public abstract class VehicleCustomizer : Component
{
    public Color Black, White, Blue, Green, Yellow, Red, Pink, Brown;
    public Color Windows0, Windows50;
    public Texture? Paintjob1, Paintjob2, Paintjob3, Paintjob4, Paintjob5;
    public GameObject? Horn1, Horn2, Horn3, Horn4, Horn5;
    /// <summary>
    /// Filled by TuningPanelUi.HornBrowser; until then they are null and the horn methods skip
    /// them, still storing the choice.
    /// </summary>
    public GameObject? Horn1Selected, Horn2Selected, Horn3Selected, Horn4Selected, Horn5Selected;
    public GameObject? BuyHorn2Button, BuyHorn3Button, BuyHorn4Button, BuyHorn5Button;

    /// <summary>
    /// These are only compared with the balance; what is taken is decided by the WalletOperation
    /// passed to Apply, and the panel writes its prices as plain text. A change of price has to
    /// reach all three.
    /// </summary>
    public const int ColorPrice = 100, HornPrice = 200;

    protected abstract int Slot { get; }
    protected abstract Material? Body { get; }
    protected abstract Material? Rims { get; }
    protected abstract Material? Glass { get; }
    protected abstract Color DarkestTint { get; }
    /// <summary>
    /// Start calls this with the raw stored numbers before it touches a material, so values outside
    /// the known choices can arrive here.
    /// </summary>
    protected abstract void Remember(int bodyColor, int rimColor, int tint, int paintjob);

    string BodyKey => ProfileKeys.CarColor(Slot);
    string RimKey => ProfileKeys.RimsColor(Slot);
    string TintKey => ProfileKeys.Windows(Slot);
    string PaintjobKey => ProfileKeys.PaintjobCar(Slot);
    string HornKey => ProfileKeys.CarHorn(Slot);

    /// <summary>
    /// The numbers are stored in the profile and match the order of the panel's swatches, so
    /// reordering them would repaint saved cars. Any other number gives null, which leaves the
    /// material's own colour in place in Start.
    /// </summary>
    Color? Paint(int index) => index switch
    {
        1 => Black, 2 => White, 3 => Blue, 4 => Green, 5 => Yellow, 6 => Red, 7 => Pink, 8 => Brown, _ => null,
    };

    Texture? PaintjobImage(int index) => index switch
    {
        1 => Paintjob1, 2 => Paintjob2, 3 => Paintjob3, 4 => Paintjob4, 5 => Paintjob5, _ => null,
    };

    /// Restore: body colour, rims, tint, then the paintjob, whose white body wins over the colour.
    protected override void Start()
    {
        int body = Prefs.GetInt(BodyKey), rims = Prefs.GetInt(RimKey), tint = Prefs.GetInt(TintKey), paintjob = Prefs.GetInt(PaintjobKey);
        Remember(body, rims, tint, paintjob);
        if (Paint(body) is { } bodyColor && Body is not null) Body.Color = bodyColor;
        if (Paint(rims) is { } rimColor && Rims is not null) Rims.Color = rimColor;
        if (Tint(tint) is { } glass && Glass is not null) Glass.Color = glass;
        // Runs after the body colour so that white replaces it: body 3 with paintjob 2 ends White
        // with Paintjob2, not Blue. Paintjob 6 clears only the texture, so body 3 then stays Blue.
        if (paintjob is >= 1 and <= 5 && Body is not null)
        {
            Body.Color = White;
            Body.MainTexture = PaintjobImage(paintjob);
        }
        else if (paintjob == 6 && Body is not null) Body.MainTexture = null;
    }

    Color? Tint(int index) => index switch { 1 => Windows0, 2 => Windows50, 3 => DarkestTint, _ => null };

    // ---- body and rim colours, 100 each ----

    public void SetColorBlack_Car() => BuyBody(1);
    public void SetColorWhite_Car() => BuyBody(2);
    public void SetColorBlue_Car() => BuyBody(3);
    public void SetColorGreen_Car() => BuyBody(4);
    public void SetColorYellow_Car() => BuyBody(5);
    public void SetColorRed_Car() => BuyBody(6);
    public void SetColorPink_Car() => BuyBody(7);
    public void SetColorBrown_Car() => BuyBody(8);

    public void SetColorBlack_Rims() => BuyRims(1);
    public void SetColorWhite_Rims() => BuyRims(2);
    public void SetColorBlue_Rims() => BuyRims(3);
    public void SetColorGreen_Rims() => BuyRims(4);
    public void SetColorYellow_Rims() => BuyRims(5);
    public void SetColorRed_Rims() => BuyRims(6);
    public void SetColorPink_Rims() => BuyRims(7);
    public void SetColorBrown_Rims() => BuyRims(8);

    /// <summary>
    /// The index must be 1 to 8; for anything else Paint gives null and Value throws before the
    /// wallet is asked.
    /// </summary>
    void BuyBody(int index) => Buy(Body, Paint(index)!.Value, BodyKey, index);
    void BuyRims(int index) => Buy(Rims, Paint(index)!.Value, RimKey, index);

    // ---- window tints: clear is free, the darker two 100 ----

    public void SetWindows0()
    {
        if (Glass is not null) Glass.Color = Windows0;
        // Clear glass is stored as 1, not 0, because Tint has no colour for 0 and Start would
        // leave the glass as it was.
        Prefs.SetInt(TintKey, 1);
    }

    public void SetWindows50() => Buy(Glass, Windows50, TintKey, 2);
    protected void BuyDarkestTint() => Buy(Glass, DarkestTint, TintKey, 3);

    /// Check the stored balance, pay through the wallet, apply, store: the garage's one way of buying.
    void Buy(Material? material, Color color, string key, int index)
    {
        var wallet = Wallet.Of(Scene!);
        if (!wallet.Covers(ColorPrice)) { NotEnoughCash(); return; }
        // Apply can still refuse after Covers agreed, so material and key are changed only once it
        // has succeeded.
        if (!wallet.Apply(WalletOperation.ColorPay, "paint")) return;
        if (material is not null) material.Color = color;
        // TuningChoices reads this key every frame, so the panel moves its CHOSEN look without
        // being told.
        Prefs.SetInt(key, index);
    }

    // ---- paintjobs, free ----

    public void SetPaintjob1() => SetPaintjob(1);
    public void SetPaintjob2() => SetPaintjob(2);
    public void SetPaintjob3() => SetPaintjob(3);
    public void SetPaintjob4() => SetPaintjob(4);
    public void SetPaintjob5() => SetPaintjob(5);

    public void SetNOPaintjob()
    {
        if (Body is not null)
        {
            Body.Color = White;
            Body.MainTexture = null;
        }
        // 6 records that no paintjob was picked: Start then clears the texture, while 0 leaves the
        // material's texture alone. The panel shows both as None.
        Prefs.SetInt(PaintjobKey, 6);
    }

    void SetPaintjob(int index)
    {
        if (Body is not null)
        {
            Body.Color = White;
            Body.MainTexture = PaintjobImage(index);
        }
        Prefs.SetInt(PaintjobKey, index);
    }

    public const string NotEnoughText = "Not enough lei";

    /// A buy the balance does not cover: nothing is charged or stored, and the player is told so for a moment.
    public void NotEnoughCash()
    {
        if (Scene is { } scene) Game.Ui.ScreenNote.Show(scene, NotEnoughText);
    }

    // ---- horns: horn 1 free, 2..5 for 200 each time ----

    protected void ChooseHorn1()
    {
        Prefs.SetInt(HornKey, 1);
        ShowOnlyMarker(1);
    }

    protected void BuyHorn(int horn)
    {
        var wallet = Wallet.Of(Scene!);
        if (!wallet.Covers(HornPrice)) { NotEnoughCash(); return; }
        if (!wallet.Apply(WalletOperation.HornPay, "horn")) return;
        Prefs.SetInt(HornKey, horn);
        ShowOnlyMarker(horn);
    }

    void ShowOnlyMarker(int horn)
    {
        // Only the markers change here; the buy buttons follow when TuningChoices next compares
        // the stored horn.
        for (int k = 1; k <= 5; k++) Marker(k)?.SetActive(k == horn);
    }

    /// <summary>
    /// The number in each name is the horn arrived at. The panel's arrow calls this first and swaps
    /// the page afterwards.
    /// </summary>
    public void NextHorn2() => StepHorn(from: 1, to: 2);
    public void NextHorn3() => StepHorn(from: 2, to: 3);
    public void NextHorn4() => StepHorn(from: 3, to: 4);
    public void NextHorn5() => StepHorn(from: 4, to: 5);
    public void BackHorn4() => StepHorn(from: 5, to: 4);
    public void BackHorn3() => StepHorn(from: 4, to: 3);
    public void BackHorn2() => StepHorn(from: 3, to: 2);
    public void BackHorn1() => StepHorn(from: 2, to: 1);

    void StepHorn(int from, int to)
    {
        Marker(from)?.SetActive(false);
        BuyButton(from)?.SetActive(false);
        // The horn arrived at sounds whether or not it has been bought, as a preview; nothing is
        // stored by stepping.
        HornObject(to)?.GetComponent<AudioSource>()?.Play();
        // With horn 3 stored, stepping from 2 to 3 shows marker 3; with horn 1 stored it shows the
        // buy button of 3 instead. Stepping to 1 finds no buy button here, so its choose button is
        // left to TuningChoices.
        if (Prefs.GetInt(HornKey) == to) Marker(to)?.SetActive(true);
        else BuyButton(to)?.SetActive(true);
    }

    GameObject? Marker(int k) => k switch { 1 => Horn1Selected, 2 => Horn2Selected, 3 => Horn3Selected, 4 => Horn4Selected, 5 => Horn5Selected, _ => null };
    GameObject? BuyButton(int k) => k switch { 2 => BuyHorn2Button, 3 => BuyHorn3Button, 4 => BuyHorn4Button, 5 => BuyHorn5Button, _ => null };
    GameObject? HornObject(int k) => k switch { 1 => Horn1, 2 => Horn2, 3 => Horn3, 4 => Horn4, 5 => Horn5, _ => null };

    // ---- LED sets, free, one choice for every vehicle ----

    public void SetCar1Led1() => Scene!.FindFirst<LedController>()?.Activate_Led1();
    /// <summary>
    /// The slot plays no part, and without an LedController in the scene the press does nothing.
    /// </summary>
    public void SetCar1Led2() => Scene!.FindFirst<LedController>()?.Activate_Led2();
    public void SetCar1Led3() => Scene!.FindFirst<LedController>()?.Activate_Led3();
    public void SetCar1Led4() => Scene!.FindFirst<LedController>()?.Activate_Led4();
    public void SetCar1Led5() => Scene!.FindFirst<LedController>()?.Activate_Led5();
    public void SetNOLED() => Scene!.FindFirst<LedController>()?.no_led();
}
