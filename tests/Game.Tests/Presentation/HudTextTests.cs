/*
 * Checks the HUD's moving text and pictures: the typewriter, the emoji animations and the hint
 * line. `Typewriter` builds a writer and a text alone, while `Emoji` composes the HUD effects,
 * which bring both the emoji and the hints. The tests step frames or run seconds and read the
 * shown state in between, so the order of the steps is part of what they check.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Presentation.HudText;
using Game.Profile;
using Game.Ui;
using TestSupport;

namespace Game.Tests;

public class HudTextTests
{
    /// <summary>
    /// The text under test sits at index 1, behind "first", so a writer that ignored its index
    /// would show the wrong words. "old" makes even the writing of an empty string visible.
    /// </summary>
    static (TestHost Game, ScrollingText Writer, Text Shown) Typewriter(string text)
    {
        ScrollingText? writer = null;
        Text? shown = null;
        var game = TestHost.Start(scene =>
        {
            shown = scene.Create("Line").AddComponent(new Text { Value = "old" });
            writer = scene.Create("Writer").AddComponent<ScrollingText>();
            writer.iteminfo.AddRange(["first", text]);
            writer.currentDisplayingText = 1;
            writer.iteminfoText = shown;
        });
        game.Frame();
        return (game, writer!, shown!);
    }

    [Fact]
    public void The_typewriter_writes_abc_in_four_steps_one_a_frame_and_keeps_it()
    {
        var (game, writer, shown) = Typewriter("abc");
        var routine = writer.StartRoutine(writer.AnimateText());
        // The routine runs up to its first wait as soon as it is started, so the empty string is
        // seen before any frame. That reading and five frames make the six entries expected below.
        var seen = new List<string> { shown.Value };
        for (int i = 0; i < 5; i++)
        {
            game.Frame();
            seen.Add(shown.Value);
        }
        Assert.Equal(["", "a", "ab", "abc", "abc", "abc"], seen);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void An_empty_text_is_written_once_and_the_run_ends_after_one_wait()
    {
        var (game, writer, shown) = Typewriter("");
        var routine = writer.StartRoutine(writer.AnimateText());
        Assert.Equal("", shown.Value);
        // Even with no letters to add, the routine waits once after writing the empty string, so
        // it ends on the next frame and not at the start.
        Assert.True(routine.IsRunning);
        game.Frame();
        Assert.False(routine.IsRunning);
        Assert.Equal("", shown.Value);
    }

    [Fact]
    public void Two_runs_at_once_each_keep_their_own_count_and_the_longer_writes_last()
    {
        var (game, writer, shown) = Typewriter("abcdef");
        writer.ActivateText();
        game.Frames(2);
        // "abcdef" needs six frames from its start. "first" needs five but starts two frames
        // later, so it finishes on the seventh and its words are left standing.
        writer.currentDisplayingText = 0;           // the second run writes the other text
        writer.ActivateText();
        game.Frames(10);
        Assert.Equal("first", shown.Value);
    }

    [Fact]
    public void Slow_steps_wait_their_time_and_an_index_outside_the_list_writes_nothing()
    {
        var (game, writer, shown) = Typewriter("xy");
        writer.textSpeed = 0.1f;
        writer.ActivateText();
        // With 0.1 s a step, 0.05 s is too early for a letter. After 0.15 s in all one step has
        // passed, and "y" isn't due until 0.2 s.
        game.Run(0.05);
        Assert.Equal("", shown.Value);
        game.Run(0.1);
        Assert.Equal("x", shown.Value);
        // The list has two entries, so 7 lies past its end. The run must neither throw nor clear
        // the line, and "kept" would show even an empty write.
        writer.currentDisplayingText = 7;
        shown.Value = "kept";
        writer.ActivateText();
        game.Frames(3);
        Assert.Equal("kept", shown.Value);
    }

    static (TestHost Game, PlayEmoji Emoji) Emoji()
    {
        PlayEmoji? play = null;
        var game = TestHost.OnGround(scene =>
        {
            var hud = GameBuild.Hud(scene);
            play = HudEffects.Compose(scene, hud);
        });
        game.Frame();
        return (game, play!);
    }

    [Fact]
    public void A_second_emoji_during_the_first_is_dropped_and_the_buttons_work_again_after_two_and_a_half_seconds()
    {
        var (game, play) = Emoji();
        game.Press("EmojiBut2");
        Assert.True(game.Object("Emoji2").ActiveSelf);
        Assert.False(play.canpress);
        Assert.Equal("Emoji2", game.Object("Emoji2").Get<Animator>().State);
        game.Run(1.0);
        // Called directly and not through a button, so the refusal has to come from the method
        // itself while `canpress` is false.
        play.PlayEmoji3();
        Assert.False(game.Object("Emoji3").ActiveSelf);
        // This brings the time to 2.45 s, just short of the two and a half seconds; the next 0.1 s
        // crosses it.
        game.Run(1.45);
        Assert.True(game.Object("Emoji2").ActiveSelf);
        game.Run(0.1);
        Assert.False(game.Object("Emoji2").ActiveSelf);
        Assert.True(play.canpress);
        play.PlayEmoji3();
        Assert.True(game.Object("Emoji3").ActiveSelf);
    }

    [Fact]
    public void The_same_emoji_twice_three_seconds_apart_plays_twice_from_the_start()
    {
        var (game, play) = Emoji();
        var animator = game.Object("Emoji1").Get<Animator>();
        game.Tap(KeyMap.Emojis[0]);
        Assert.True(game.Object("Emoji1").ActiveSelf);
        game.Run(3.0);
        Assert.False(game.Object("Emoji1").ActiveSelf);
        game.Tap(KeyMap.Emojis[0]);
        Assert.True(game.Object("Emoji1").ActiveSelf);
        Assert.Equal("Emoji1", animator.State);
        // The object was hidden and shown again, so a small state time proves that the animation
        // restarted instead of carrying on from the first play.
        Assert.True(animator.StateTime < 0.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_emoji_has_its_own_state_that_fades_before_it_goes(int n)
    {
        var clip = HudTextContent.Clip(n);
        Assert.Equal("Emoji" + n, clip.Name);
        // The clip may not outlast the time the emoji is shown, or it would be hidden before its
        // alpha reached the final 0.
        Assert.InRange(clip.Length, 1.5f, PlayEmoji.Seconds);
        Assert.Equal(0f, clip.Alpha[^1].Value);
    }

    [Fact]
    public void A_new_player_is_shown_the_hints_one_at_a_time_and_each_only_once()
    {
        var (game, _) = Emoji();
        var hints = game.First<HintLine>();
        Assert.False(game.Object("HintLine").ActiveSelf);
        // The hint is written out bit by bit after the line opens, so 1.5 s is added to the delay
        // before the whole text is compared.
        game.Run(hints.FirstDelay + 1.5);
        Assert.True(game.Object("HintLine").ActiveSelf);
        Assert.Equal(HudTextContent.Hints[0], game.TextOf("HintText"));
        Assert.Equal(1, game.Prefs.GetInt(ProfileKeys.HintsSeen));
        game.Run(hints.ShowFor);
        Assert.False(game.Object("HintLine").ActiveSelf);
        game.Run(hints.Gap + 1.5);
        Assert.Equal(HudTextContent.Hints[1], game.TextOf("HintText"));

        game.Prefs.SetInt(ProfileKeys.HintsSeen, HudTextContent.Hints.Length);
        var (again, _) = Emoji();
        // With the count equal to the number of hints, none is left to show. The run lasts past
        // the moment when a second hint would have opened, so a late one would be caught too.
        again.Prefs.SetInt(ProfileKeys.HintsSeen, HudTextContent.Hints.Length);
        again.Run(hints.FirstDelay + hints.ShowFor + hints.Gap + 2);
        Assert.False(again.Object("HintLine").ActiveSelf);
    }

    [Fact]
    public void The_hint_bar_is_drawn_only_behind_words()
    {
        var (game, _) = Emoji();
        var hints = game.First<HintLine>();
        var line = game.Object("HintLine");
        var bar = line.Get<Image>();
        // Every frame round the first two hints: the bar shows exactly while its line has words, and
        // the line never starts on the words of the hint before.
        bool sawEmptyStart = false;
        // Turns the seconds into frames at 60 a second and goes on for two seconds past the second
        // hint's opening.
        for (int f = 0; f < (int)((hints.FirstDelay + hints.ShowFor + hints.Gap + 2) * 60); f++)
        {
            // Read before the frame, so that the one frame in which the line goes from hidden to
            // shown can be told apart.
            bool wasShown = line.ActiveSelf;
            game.Frame();
            var words = game.TextOf("HintText");
            if (line.ActiveSelf) Assert.Equal(words.Length > 0, bar.Enabled);
            if (line.ActiveSelf && !wasShown)
            {
                Assert.True(words.Length == 0 || HudTextContent.Hints[hints.Showing].StartsWith(words, StringComparison.Ordinal), $"the line opened on '{words}'");
                sawEmptyStart |= words.Length == 0;
            }
        }
        // These two checks show that the loop met what it looks for: both hints opened, and at
        // least one opening had no words yet.
        Assert.Equal(2, game.Prefs.GetInt(ProfileKeys.HintsSeen));
        Assert.True(sawEmptyStart);
    }
}
