using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Events;
using Qorvanel.Managers;
using Qorvanel.Utility;

/// <summary>
/// An on/off switch whose knob changes sprite and slides between two anchored positions, in real time. Each
/// pointer-up flips it (also while the knob still slides) and calls the handler given to <see cref="Setup"/>. A
/// toggle marked <see cref="isHaptic"/> drives the haptics' global switch; one marked <see cref="isMusic"/> sets
/// the music volume when it is set up.
/// </summary>
public class WzToggle : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The state, true = on.</summary>
    public bool value;

    [Serialized] internal Image? icon;
    [Serialized] internal Sprite? activeSprite;
    [Serialized] internal Sprite? passiveSprite;
    [Serialized] internal Vector2 disablePosition;
    [Serialized] internal Vector2 enabledPosition;
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 3600)] internal float transitionDuration = 0.4f;
    [Serialized] internal Ease ease = Ease.InOutBack;

    /// <summary>Tints of the knob for on and off; drawn with the sprite, or alone when the sprites are not set.</summary>
    [Serialized] internal Color activeColor = Color.White;
    [Serialized] internal Color passiveColor = Color.White;

    private Action<bool>? onValueChanged;

    /// <summary>Marks the vibration switch: its state is the haptics' global switch.</summary>
    public bool isHaptic;

    /// <summary>Marks the music switch: <see cref="Setup"/> sets the music volume from its state.</summary>
    public bool isMusic;

    private TweenHandle transition;

    /// <summary>Music volume in dB for on and off, as the start-up uses them.</summary>
    public const float MusicOnVolume = 0f;
    public const float MusicOffVolume = -80f;

    /// <summary>
    /// Sets the state and puts the knob at its place at once (a running slide stops), keeps the handler (replacing
    /// any earlier one, without calling it), and writes the haptics switch or the music volume when marked so.
    /// </summary>
    public void Setup(bool isEnabled, Action<bool>? onValueChanged)
    {
        value = isEnabled;
        var knob = Knob();
        ShowState(knob);
        transition.Kill(complete: false);
        if (knob.RectTransform is { } rect) rect.AnchoredPosition = value ? enabledPosition : disablePosition;
        this.onValueChanged = onValueChanged;
        if (isHaptic) GameServices.Haptics.Enabled = value;
        if (isMusic) SetMusicVolume();
    }

    /// <summary>Takes the pointer-down, so that this toggle receives the matching pointer-up.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>Flips the state, slides the knob, updates the haptics switch when marked, then calls the handler.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        value = !value;
        var knob = Knob();
        ShowState(knob);
        MoveKnob(value ? enabledPosition : disablePosition);
        // The vibration switch takes effect at once, not only at the next start-up.
        if (isHaptic) GameServices.Haptics.Enabled = value;
        onValueChanged?.Invoke(value);
    }

    private void MoveKnob(Vector2 position)
    {
        transition.Kill(complete: false);
        if (Knob().RectTransform is not { } rect) return;
        transition = rect.TweenAnchoredPosition(position, transitionDuration).SetEase(ease).SetUnscaledTime();
    }

    private void ShowState(Image knob)
    {
        knob.Sprite = value ? activeSprite : passiveSprite;
        knob.Color = value ? activeColor : passiveColor;
    }

    private void SetMusicVolume()
    {
        if (MonoSingleton<MainManager>.Instance.AudioManager is { } audio) audio.SetMusicVolume(value ? MusicOnVolume : MusicOffVolume);
        else Log.Line($"WzToggle '{Name}': no AudioManager on the hub; the music volume is left as it is.");
    }

    private Image Knob() => icon
        ?? throw SceneFileFault.Missing(this, nameof(icon), $"The toggle '{Name}' has no icon (its knob image): set it in the scene file.");
}
