using Engine.Audio;
using Engine.Composition;
using Engine.Core;
using Engine.Scenes;
using Game.SaveSystem;

namespace Game.Audio;

/// <summary>
/// The volume of one bus of the audio engine (the master bus by default): restores the saved volume once the bus
/// exists, applies changes at once, and saves the volume one second of real time after the last change, so that
/// a slider drag is written once.
/// </summary>
public sealed class AudioBusVolume : Component, IVolumeController
{
    [Inject(optional = true)] private AudioModule? _audio = null;
    [Inject] private Time _time = null!;

    private const float _saveTimeThreshold = 1.0f;

    [SceneData] private string _busPath = "bus:/";
    private Bus _bus;
    [Inject] private GameSaveService _gameSaveService = null!;
    private bool _isDirty = true;
    private bool _isInitialized;
    private bool _needSave;
    private float _savedVolume;
    private float _volumeChangedTime;

    public string busPath
    {
        get => _busPath;
        set
        {
            if (value == _busPath) return;
            _busPath = value;
            _isDirty = true;
        }
    }

    private Bus bus
    {
        get
        {
            UpdateBus();
            return _bus;
        }
    }

    public void SetVolume(float volume)
    {
        var target = bus;
        if (!target.isValid) return;
        target.volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        _needSave = true;
        _volumeChangedTime = (float)_time.realtimeSinceStartup;
    }

    public float GetVolume()
    {
        var source = bus;
        return source.isValid ? source.volume : 0f;
    }

    protected override void Start() => _savedVolume = _gameSaveService.GetVolume() ?? 1f;

    protected override void Update()
    {
        Init();
        SaveVolumeIfChanged();
    }

    // retried until the engine and its master bank are ready and the path names a bus
    private void UpdateBus()
    {
        if (!_isDirty) return;
        if (_audio?.system is not { isInitialized: true } system || !system.HaveMasterBanksLoaded()) return;
        _bus = system.GetBus(_busPath);
        _isDirty = !_bus.isValid;
    }

    private void Init()
    {
        if (_isInitialized) return;
        UpdateBus();
        if (!_bus.isValid) return;
        SetVolume(_savedVolume);
        _isInitialized = true;
    }

    private void SaveVolumeIfChanged()
    {
        if (!_needSave || _time.realtimeSinceStartup - _volumeChangedTime < _saveTimeThreshold) return;
        _gameSaveService.SetVolume(GetVolume());
        _needSave = false;
    }
}
