/*
 * Runs the game without a player at the controls and checks what its sound code does, by cue names
 * and by the mixer's state. The first test boots the whole game and goes from the menu into a
 * world and back, watching the director's two tracks. The second starts straight in a world and
 * looks at the listener, the pause and the inventory sounds. Both subscribe to the bank's Played
 * event before they act, then tick so that fades and playback positions can move.
 */
using System.Numerics;
using Vask.Engine.Audio;
using Vask.Engine.Input;
using Vask.Engine.Timing;
using Vask.Rpg.Tests.Core;
using Vask.Rpg.Tests.UI;

namespace Vask.Rpg.Tests.View.Sound;

/// <summary>The booted game's music, interface sounds and pause, from the menu into a world and back.</summary>
public sealed class SoundDirectorTests
{
    [Fact]
    public void The_menu_theme_gives_way_to_exploration_the_fight_layer_follows_attackers_and_leaving_brings_the_menu_back()
    {
        using var game = BootedGame.Start();
        game.Tick(2);
        var director = Logic.UI.SceneObject.GetComponent<SoundDirector>()!;
        var bank = SoundBank.Of(game.Host.Context);
        var played = new List<string>();
        // Subscribed before the first click, since a cue played earlier would leave no trace in
        // the list.
        bank.Played += (cue, _) => played.Add(cue.Name);
        Assert.StartsWith("MusicMenu", director.Music.Clip!.Name, StringComparison.Ordinal);
        Assert.Null(director.FightLayer.Clip);

        game.Click("StartButton");
        Assert.Contains("UiClick", played);
        Assert.True(game.RunUntilWorldRuns());
        game.Tick(10);
        Assert.StartsWith("MusicExploration", director.Music.Clip!.Name, StringComparison.Ordinal);
        Assert.StartsWith("MusicFight", director.FightLayer.Clip!.Name, StringComparison.Ordinal);
        var mixer = bank.Audio.Mixer;
        // On failure the message lists each unit attacking the player with its distance, which
        // tells who started an unexpected fight.
        Assert.False(WorldSounds.Current!.FightActive, string.Join(", ", WorldSounds.Current.Units.Where(u => u.AttacksPlayer).Select(u => $"{u.Unit.UnitConfig} at {Vector3.Distance(u.Unit.Position, WorldUITestGame.Player.Position)}")));
        // Out of a fight the layer has a clip and a running position but is inaudible. Its
        // position must stay within a millisecond of the theme's, so that fading it in lands on
        // the same beat.
        Assert.Equal(0f, mixer.GetAudibility(director.FightLayer.Voice));
        Assert.True(Math.Abs(director.Music.PlaybackSeconds - director.FightLayer.PlaybackSeconds) < 0.001f, "the layer runs in step with the theme");

        // A rat goes for the player: the layer fades in, and out a while after the rat gives up.
        var player = WorldUITestGame.Player;
        // The rat stands 30 units off and is put on the attack by hand below, so the test does not
        // depend on it noticing the player.
        var rat = new UnitState(Logic.CurrentWorldState.NextId, Vask.Engine.Content.Assets.Load<UnitConfig>("Units/Rat"), player.Position + new Vector3(30f, 0f, 0f), Quaternion.Identity);
        Logic.CurrentWorldState.Add(rat);
        rat.UnitAIData.AttackList.Add(player);
        game.Tick(120);
        Assert.True(director.FightLayer.Volume > 0.99f);
        Assert.InRange(mixer.GetAudibility(director.FightLayer.Voice), 0.1f, 1f);
        rat.UnitAIData.AttackList.Clear();
        // 600 ticks have to cover both the hold after the last attacker gives up and the fade down
        // to exactly zero.
        game.Tick(60 * 10);
        Assert.Equal(0f, director.FightLayer.Volume);
        Assert.Equal(0f, mixer.GetAudibility(director.FightLayer.Voice));

        // Back to the menu from the pause screen.
        game.Tap(Key.Escape);
        game.Click("Panel/ExitButton");
        // Waits for both conditions, as the world's sounds and the screen need not change in the
        // same frame.
        Assert.True(game.Host.RunUntil(() => WorldSounds.Current is null && BootedGame.CurrentScreenName == "MainMenu", 3.0, BootedGame.FrameSeconds));
        game.Tick(2);
        Assert.StartsWith("MusicMenu", director.Music.Clip!.Name, StringComparison.Ordinal);
        Assert.Null(director.FightLayer.Clip);
        Assert.False(Audio.WorldPaused);
    }

    [Fact]
    public void The_listener_is_the_camera_and_pausing_holds_world_sounds_while_interface_sounds_play_and_the_inventory_is_heard_opening_and_closing()
    {
        using var game = WorldUITestGame.StartWorld();
        var bank = SoundBank.Of(game.Host.Context);
        var mixer = bank.Audio.Mixer;
        var played = new List<string>();
        bank.Played += (cue, _) => played.Add(cue.Name);
        var player = WorldUITestGame.Player;
        // The ears follow the eye, which may settle after them in the same frame: a frame behind at most.
        game.Tick(3);
        var camera = Vask.Engine.Rendering.Camera.Main!.Node;
        Assert.True(Vector3.Distance(camera.Position, mixer.Listener.Position) < 0.25f, $"{mixer.Listener.Position} is far from the eye at {camera.Position}");
        Assert.Equal(camera.Right, mixer.Listener.Right);
        // The step must still be sounding when the pause begins, or a position that stands still
        // would prove nothing.
        var footstep = bank.PlayAt("StepGrass", player.Position);
        Assert.True(mixer.IsPlaying(footstep));

        game.Tap(Key.Escape);
        Assert.Equal(WorldUIModes.Pause, WorldUITestGame.Mode);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Audio.WorldPaused);
        // Read once the pause is on, so the position after three more ticks can be compared
        // exactly.
        var held = mixer.GetPlaybackSeconds(footstep);
        var click = bank.Play("UiClick");
        game.Tick(3);
        Assert.Equal(held, mixer.GetPlaybackSeconds(footstep));
        Assert.True(mixer.GetPlaybackSeconds(click) > 0.04f, "interface sounds go on while paused");

        game.Tap(Key.Escape);
        Assert.False(Audio.WorldPaused);
        game.Tick(30);
        Assert.False(mixer.IsPlaying(footstep), "the step played on to its end");

        // Drops the click and whatever else was heard so far, leaving the inventory cues to be
        // judged alone.
        played.Clear();
        game.Tap(Key.Tab);
        Assert.Equal(WorldUIModes.Inventory, WorldUITestGame.Mode);
        Assert.Contains("InventoryOpen", played);
        game.Tap(Key.Escape);
        Assert.Contains("InventoryClose", played);
    }
}
