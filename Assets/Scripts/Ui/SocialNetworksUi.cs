/*
 * Wires each matching button to the presenter when the document starts; without a presenter a
 * click only logs a warning.
 */
using Engine.Composition;
using Engine.Ui;
using Game.Ui.Level;
using Kestrelworks.Ui;

namespace Game.Ui;

/// <summary>Every "social-network-button" opens the link named by its view-data key.</summary>
public sealed class SocialNetworksUi : BaseUiDocumentBehaviour
{
    public const string buttonClass = "social-network-button";

    [Inject(optional = true)] private ILevelUiPresenter? _presenter = null;

    protected override void DocumentStarted(bool isLiveReload)
    {
        foreach (var button in GetButtonsWithClass(buttonClass))
        {
            // Read once and captured per button, so a later change of the key is not seen.
            string network = button.viewDataKey ?? "";
            button.clicked += () => MenuButtons.Present(_presenter, log, network, p => p.OpenSocialNetwork(network));
        }
    }
}
