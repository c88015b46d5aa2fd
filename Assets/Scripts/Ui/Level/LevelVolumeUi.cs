using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui.Level;

/// <summary>The master volume slider (0 to 100) that the volume buttons open and close; the volume icon shows silence.</summary>
public sealed class LevelVolumeUi : ChildLevelUi
{
    public const string VolumeButtonClass = "ui-icon-button--volume";
    private const string _sliderVolumeVisibleClass = "ui-slider--volume--visible";
    private const string _soundOffClass = "sound-off";

    private Slider? _volumeSlider;
    private VisualElement? _volumeIcon;
    private EventCallback<ChangeEvent<float>>? _onValueChanged;

    private Slider volumeSlider => Element("VolumeSlider", ref _volumeSlider);

    public override void Init()
    {
        parentRoot.GetButtonsWithClass(VolumeButtonClass).ToggleClassOnClick(volumeSlider, _sliderVolumeVisibleClass);
        float volume = presenter.GetAudioVolume();
        // set before listening, so the value read is not written back
        volumeSlider.value = volume;
        UpdateVolumeIcon(volume);
        _onValueChanged ??= OnValueChanged;
        volumeSlider.RegisterCallback(_onValueChanged);
    }

    public override void ResetUi() => volumeSlider.RemoveFromClassList(_sliderVolumeVisibleClass);

    public override void ForgetElements()
    {
        _volumeSlider = null;
        _volumeIcon = null;
    }

    /// <summary>"sound-off" on "Volume" when the volume is exactly 0.</summary>
    public void UpdateVolumeIcon(float currentVolume)
    {
        // the menu overlay's document may have no volume icon
        _volumeIcon ??= parentRoot.Q("Volume");
        _volumeIcon?.SetClass(_soundOffClass, currentVolume == 0f);
    }

    private void OnValueChanged(ChangeEvent<float> evt)
    {
        presenter.SetAudioVolume(evt.newValue);
        UpdateVolumeIcon(evt.newValue);
    }
}
