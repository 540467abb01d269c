using Vask.Engine.Audio;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The sound that outlives worlds, on the UI root: the music (the calm theme at the menu, the
/// exploration theme in a world with the fight layer over it while a creature attacks the
/// player), the interface sounds (hovering and clicking buttons, opening and closing the
/// inventory), and pausing world sounds while the game's time stands still.
/// </summary>
[ContentType]
public sealed class SoundDirector : SceneComponent
{
    private readonly List<Button> _buttons = [];
    private readonly List<Button> _scan = [];
    private readonly List<bool> _hovered = [];
    private readonly Action _onClick;
    private Soundscape _scape = null!;
    private SoundBank _bank = null!;
    private AudioLoop _music = null!;
    private AudioLoop _fight = null!;
    private SceneObject? _screen;
    private WorldUIModes _mode;

    public SoundDirector() => _onClick = OnClick;

    public AudioLoop Music => _music;

    public AudioLoop FightLayer => _fight;

    protected override void Awake()
    {
        _scape = Soundscape.I;
        _bank = SoundBank.Of(SceneObject.Scene.Context);
        var mixer = _bank.Audio.Mixer;
        _music = new AudioLoop(mixer, AudioBus.Music, inWorld: false);
        _fight = new AudioLoop(mixer, AudioBus.Music, inWorld: false);

        // All takes are made at load: making one mid-game would stall the frame and starve the output.
        _bank.PrewarmAll();
    }

    protected override void OnDisable()
    {
        Unhook();
        _music.Stop(0f);
        _fight.Stop(0f);
    }

    protected override void Update()
    {
        Audio.WorldPaused = Time.TimeScale <= 0f;
        UpdateMusic();
        UpdateButtons();
        UpdateInventorySounds();
    }

    private void UpdateMusic()
    {
        var world = WorldSounds.Current;
        if (world is null)
        {
            PlayLoop(_music, _scape.MenuMusic, 1f, _scape.MusicFade);
            _fight.Stop(_scape.MusicFade);
            return;
        }

        var volume = world.PlayerDead ? 0f : 1f;
        var (fightClip, fightGain) = _bank.Loop(_scape.FightLayer);
        var started = PlayLoop(_music, _scape.ExplorationMusic, volume, _scape.MusicFade);
        if (started || (fightClip is not null && !ReferenceEquals(_fight.Clip, fightClip)))
        {
            // The layer runs silent beside the theme from its first sample, so it always enters in step.
            _fight.Play(fightClip, 0f, 0f, _music.PlaybackSeconds, fightGain);
        }

        if (world.FightActive && !world.PlayerDead)
        {
            _fight.SetVolume(1f, _scape.FightFadeIn);
        }
        else
        {
            _fight.SetVolume(0f, _scape.FightFadeOut);
        }
    }

    // True when the loop started a new clip.
    private bool PlayLoop(AudioLoop loop, string cue, float volume, float fade)
    {
        var (clip, gain) = _bank.Loop(cue);
        var changed = !ReferenceEquals(loop.Clip, clip) || !loop.IsPlaying;
        loop.Play(clip, volume, fade, gain: gain);
        return changed && clip is not null;
    }

    private void UpdateButtons()
    {
        var screen = Logic.UI is null ? null : UIScreenManager.I.CurrentScreen;
        if (!ReferenceEquals(screen, _screen) || Time.FrameCount % 30 == 0)
        {
            Rescan(screen);
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var hot = !button.SceneObject.IsDestroyed && button.IsActiveAndEnabled && button.Interactable && (button.IsHovered || button.IsSelected);
            if (hot && !_hovered[i])
            {
                _bank.Play(_scape.UiHover);
            }

            _hovered[i] = hot;
        }
    }

    // Hooks the buttons of the shown screen (cards come and go, so it looks again now and then).
    private void Rescan(SceneObject? screen)
    {
        _screen = screen;
        _scan.Clear();
        if (screen is not null && !screen.IsDestroyed)
        {
            screen.GetComponentsInChildren(_scan, includeInactive: false);
        }

        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            if (!_scan.Contains(_buttons[i]))
            {
                _buttons[i].OnClick.RemoveListener(_onClick);
                _buttons.RemoveAt(i);
                _hovered.RemoveAt(i);
            }
        }

        foreach (var button in _scan)
        {
            if (!_buttons.Contains(button))
            {
                button.OnClick.AddListener(_onClick);
                _buttons.Add(button);

                // A button under the pointer when its screen opens was not hovered by the player.
                _hovered.Add(button.IsHovered || button.IsSelected);
            }
        }
    }

    private void Unhook()
    {
        foreach (var button in _buttons)
        {
            button.OnClick.RemoveListener(_onClick);
        }

        _buttons.Clear();
        _hovered.Clear();
        _screen = null;
    }

    private void OnClick() => _bank.Play(_scape.UiClick);

    private void UpdateInventorySounds()
    {
        var mode = WorldSounds.Current is not null && WorldUIController.I is { } ui && !ui.SceneObject.IsDestroyed
            ? ui.CurrentMode
            : WorldUIModes.None;
        if (mode == _mode)
        {
            return;
        }

        if (mode == WorldUIModes.Inventory)
        {
            _bank.Play(_scape.InventoryOpen);
        }
        else if (_mode == WorldUIModes.Inventory)
        {
            _bank.Play(_scape.InventoryClose);
        }

        _mode = mode;
    }
}
