/*
 * Covers the player's money from the stored number to the label on screen. Most tests start a game
 * with a prepared balance, act through Cash, Wallet or the free cash button, and compare the
 * preferences with what the HUD shows. The video tests move the clock by hand to see when the
 * reward is paid, and two tests check that loading a scene clears a pause. The last one measures
 * the payment line on the road's HUD: its colours, its place and how long it stays.
 */
using TestSupport;
using Engine.Ads;
using Game.Profile;

namespace Game.Tests;

public class WalletTests
{
    [Fact]
    public void A_new_player_sees_0_lei_and_the_free_cash_offer()
    {
        var game = TestGame.Start();
        Assert.Equal("0 lei", game.TextOf("MoneyText"));
        Assert.True(game.Object("FreeCashbut").ActiveInHierarchy);
        Assert.Empty(game.Prefs.Entries());          // nothing is written ahead of time
        Assert.Equal(["Loading Ad: rewardedVideo"], game.Runtime.Log.Lines);
    }

    /// <summary>
    /// The numbers in the operation names are not the amounts: Add500 pays 200, Add1000 260,
    /// Add2000 300 and Add3000 360, while ColorPay takes 100, HornPay 200 and Refill 400. In the
    /// last row, int.MinValue + 10 less 400 would pass the lower limit, so the balance stops at
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(nameof(Cash.Add500), 1000, 1200)]
    [InlineData(nameof(Cash.Add1000), 1000, 1260)]
    [InlineData(nameof(Cash.Add2000), 1000, 1300)]
    [InlineData(nameof(Cash.Add3000), 1000, 1360)]
    [InlineData(nameof(Cash.ColorPay), 100, 0)]
    [InlineData(nameof(Cash.HornPay), 250, 50)]
    [InlineData(nameof(Cash.Refill), 400, 0)]
    [InlineData(nameof(Cash.Refill), 10, -390)]   // the wallet never refuses: callers check first
    [InlineData(nameof(Cash.Add1000), int.MaxValue, int.MaxValue)]      // at the integer's limits the balance stops
    [InlineData(nameof(Cash.Add3000), int.MaxValue - 100, int.MaxValue)] // instead of wrapping round to the other sign
    [InlineData(nameof(Cash.Refill), int.MinValue + 10, int.MinValue)]
    public void Each_operation_changes_the_balance_by_its_amount_and_writes_it_through(string operation, int before, int after)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, before));
        var cash = game.First<Cash>();
        // The operation is looked up by name and invoked without arguments, so each one listed
        // above has to stay a public method with no parameters.
        typeof(Cash).GetMethod(operation)!.Invoke(cash, null);
        // Compared before any frame has run: the operation itself must store the new balance. Only
        // the label may wait for the next frame.
        Assert.Equal((after, after), (cash.Money, game.Prefs.GetInt(ProfileKeys.Cash)));
        game.Host.Frame();
        Assert.Equal($"{after} lei", game.TextOf("MoneyText"));
    }

    [Theory]
    [InlineData(ShowCompletionState.Completed)]
    [InlineData(ShowCompletionState.Skipped)]
    public void The_free_cash_video_pays_1000_once_and_the_button_stays_gone(ShowCompletionState outcome)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 60));
        // With an outcome set beforehand the video ends at once, so 0.1 s is enough here instead
        // of the full playing time.
        game.Ads!.AutoOutcome = outcome;
        game.Press("FreeCashbut");
        game.Run(0.1);
        // 60 + 1000 = 1060, and FreeCash goes to 1, the stored mark that keeps the button hidden
        // after a restart.
        Assert.Equal((1060, 1), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.FreeCash)));
        Assert.False(game.Object("FreeCashbut").ActiveInHierarchy);

        // A second game on the same preferences plays the part of a restart.
        var again = TestGame.Start(store: game.Prefs);
        Assert.False(again.Object("FreeCashbut").ActiveInHierarchy);
        Assert.Equal("1060 lei", again.TextOf("MoneyText"));
    }

    [Fact]
    public void The_video_plays_its_five_seconds_before_it_pays()
    {
        var game = TestGame.Start();
        game.Press("FreeCashbut");
        // 4.5 s is just short of the five, and the further second brings the clock to 5.5 s, just
        // past them.
        game.Run(4.5);
        Assert.Equal(0, game.Prefs.GetInt(ProfileKeys.Cash));
        game.Run(1);
        Assert.Equal(1000, game.Prefs.GetInt(ProfileKeys.Cash));
    }

    [Fact]
    public void The_sponsor_video_counts_down_on_screen_and_its_close_button_skips_it_and_still_pays()
    {
        var game = TestGame.Start();
        game.Press("FreeCashbut");
        game.Run(1.5);
        Assert.True(game.Object("SponsorVideo").ActiveInHierarchy);
        // After 1.5 of the 5 seconds 3.5 are left, and the label reads 4.
        Assert.Equal("4", game.TextOf("SponsorCountdown"));
        game.Press("AdCloseButton");
        game.Run(0.1);
        Assert.False(game.Object("SponsorVideo").ActiveInHierarchy);
        Assert.Equal((1000, 1), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.FreeCash)));
    }

    [Fact]
    public void Offline_the_free_cash_button_does_nothing_and_stays()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 5), online: false);
        game.Press("FreeCashbut");
        // Six seconds is longer than the video lasts, so a payment that merely came late would be
        // noticed.
        game.Run(6);
        Assert.Equal((5, 0), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.FreeCash)));
        Assert.True(game.Object("FreeCashbut").ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_start_ends_a_pause_left_over_from_the_last_scene()
    {
        var game = TestGame.Start(scene: GameSetup.Gameplay);
        game.Runtime.Time.Scale = 0;
        game.Load(GameSetup.CarSelection);
        Assert.Equal(1f, game.Runtime.Time.Scale);
        // The road's wallet and its dashboard (the charging video), then the garage's wallet.
        Assert.Equal(3, game.Runtime.Log.Lines.Count(l => l == "Loading Ad: rewardedVideo"));
    }

    [Fact]
    public void The_lowest_balance_there_is_still_shows_as_itself()
    {
        // int.MinValue has no positive counterpart in an int, so formatting that negated the
        // number to print the sign apart would break on it.
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, int.MinValue));
        Assert.Equal("-2147483648 lei", game.TextOf("MoneyText"));
    }

    [Fact]
    public void The_wallet_service_checks_the_stored_balance_pays_through_cash_and_says_what_for()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 150));
        var wallet = Wallet.Of(game.Scene);
        var changes = new List<WalletChange>();
        // Subscribed before the first payment, so the list receives both changes in order.
        wallet.Changed += changes.Add;

        // The check includes the exact amount: 150 covers a price of 150 but not 151.
        Assert.True(wallet.Covers(150));
        Assert.False(wallet.Covers(151));
        Assert.True(wallet.Apply(WalletOperation.ColorPay, "paint"));
        Assert.True(wallet.Apply(WalletOperation.Add1000, "coin"));

        // Each change carries the signed amount, the balance after it and the reason: 150 - 100 =
        // 50, then 50 + 260 = 310.
        Assert.Equal([new WalletChange(-100, 50, "paint"), new WalletChange(260, 310, "coin")], changes);
        Assert.Equal((310, 310), (game.First<Cash>().Money, game.Prefs.GetInt(ProfileKeys.Cash)));
    }

    [Fact]
    public void A_pause_menu_left_open_when_the_scene_changed_ends_at_the_next_scene_start()
    {
        var game = TestGame.Start(scene: GameSetup.Gameplay);
        // This pause is held under a reason instead of by setting Scale directly, so both the
        // scale and IsPaused have to be back to normal after the load.
        game.Runtime.Time.Pause(Game.Ui.PauseReasons.Menu);
        game.Load(GameSetup.CarSelection);
        Assert.Equal((1f, false), (game.Runtime.Time.Scale, game.Runtime.Time.IsPaused));
    }

    /// <summary>
    /// Brightness weighted by the Rec. 709 factors, from 0 for black to 1 for white when the
    /// components run from 0 to 1.
    /// </summary>
    static float Luma(Engine.UI.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Theory]
    [InlineData(Game.Profile.WalletOperation.Add500, "speed camera 80+", "+200 lei  speed camera 80+")]
    [InlineData(Game.Profile.WalletOperation.Add2000, "patient delivered", "+300 lei  patient delivered")]
    [InlineData(Game.Profile.WalletOperation.Refill, "charge", "-400 lei  charge")]
    public void Every_payment_line_stands_on_a_dark_pill_and_stays_long_enough_to_read(Game.Profile.WalletOperation operation, string reason, string line)
    {
        var game = Game.Tests.Driving.RoadScene.Start(scene =>
        {
            var hud = Game.Tests.Driving.RoadScene.Hud(scene);
            Game.Driving.Charging.ChargingStations.Compose(scene, hud);
        }, prefs => prefs.SetInt(ProfileKeys.Cash, 1000));
        game.Frame();
        Wallet.Of(game.Scene).Apply(operation, reason);
        game.Frame();
        var toasts = game.First<Game.Ui.HudToasts>();
        Assert.Equal([line], toasts.Shown);
        var text = toasts.GameObject.GetComponentsInChildren<Engine.UI.Text>().Single(t => t.Value == line);
        var pill = text.GameObject.Get<Engine.UI.Image>();
        // Light words on a nearly opaque dark pill, whatever lies behind: the sky, the pavement, the grass.
        Assert.True(pill.Color.A > 0.8f && Luma(pill.Color) < 0.1f, $"pill {pill.Color}");
        Assert.True(Luma(text.Color) - Luma(pill.Color) > 0.4f, $"words {text.Color} on {pill.Color}");
        var rect = game.Runtime.Ui.RectOf(text.GameObject);
        // The lower bound asks for 10 units per character: the 16 characters of "-400 lei  charge"
        // need a width of at least 160. The upper bound is the room set aside for earnings.
        Assert.InRange(rect.Width, line.Length * 10f, Game.Ui.WalletHud.EarningsSize.X);
        // Clear of the HUD's other pieces: the hint line and the features' panels, however wide.
        game.Object("RefillPanel").SetActive(true);
        foreach (var other in new[] { game.Object("DrivingHint"), game.Object("RefillPanel"), game.Object("MoneyPanel") })
        {
            var r = game.Runtime.Ui.RectOf(other);
            // Two rectangles cover each other only if they overlap on both axes. The comparisons
            // are strict, so touching edges are allowed.
            Assert.False(r.X < rect.X + rect.Width && rect.X < r.X + r.Width && r.Y < rect.Y + rect.Height && rect.Y < r.Y + r.Height, $"{other.Name} {r} covers the line {rect}");
        }

        // The line must be whole after 3.2 s and gone by 4.2 s, which leaves the fade to happen in
        // between.
        game.Run(3.2);
        Assert.Equal([line], toasts.Shown);
        Assert.Equal(1f, text.Color.A);                         // fully there for more than three seconds
        game.Run(1.0);
        Assert.Empty(toasts.Shown);
    }
}
