using Engine.Composition;
using Engine.Ui;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>Every button of the document fires <see cref="ClickButtonUiEvent"/> when clicked (the click sound listens).</summary>
public sealed class SignalUiClickButton : BaseUiDocumentBehaviour
{
    [Inject] private SignalBus _signalBus = null!;

    private Action? _onClick;

    protected override void DocumentStarted(bool isLiveReload)
    {
        _onClick ??= SignalButtonClicked;
        foreach (var button in Query<Button>()) button.clicked += _onClick;
    }

    public void SignalButtonClicked() => _signalBus.Fire(new ClickButtonUiEvent());
}
