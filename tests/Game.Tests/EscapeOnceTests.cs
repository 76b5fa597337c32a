/*
 * Checks that one press of the back key is used once: it closes the full map without also pausing
 * the drive.
 */
using Game.Presentation.Minimap;
using Game.Profile;
using Game.Situations;
using Game.Ui;

namespace Game.Tests;

public class EscapeOnceTests
{
    [Fact]
    public void One_Escape_closes_the_full_map_and_does_nothing_else()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(0.5);
        var situation = PlayerSituation.Of(game.Scene);
        // Three rounds, so that anything a round leaves behind, such as a press still waiting,
        // shows in the next.
        for (int round = 0; round < 3; round++)
        {
            game.Tap(KeyMap.FullMap);
            Assert.Equal(Situation.MapOpen, situation.Current);
            game.Tap(KeyMap.Back);
            Assert.Equal(Situation.Driving, situation.Current);   // not paused by the same press
            Assert.False(game.Runtime.Time.IsPaused);
        }
        game.Tap(KeyMap.Back);                                      // the next press pauses, as ever
        Assert.Equal(Situation.Paused, situation.Current);
    }
}
