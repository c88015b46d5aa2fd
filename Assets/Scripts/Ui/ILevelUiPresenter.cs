namespace Game.Ui.Level;

/// <summary>
/// The one way UI screens reach the game: queries and commands of the level HUD, its popups and the menu screens.
/// The menus use the navigation commands, the social-network links and quitting.
/// </summary>
public interface ILevelUiPresenter
{
    /// <summary>Ends the application.</summary>
    void QuitGame();

    /// <summary>Redirects home and starts the next-screen transition (not awaited).</summary>
    void GotoHome();

    /// <summary>Redirects to the level selection and starts the next-screen transition.</summary>
    void GotoChooseLevel();

    /// <summary>Opens the page of a social network by its key ("linktree", "feedback", "discord", ...).</summary>
    void OpenSocialNetwork(string socialNetwork);

    /// <summary>Redirects to the credits and starts the next-screen transition.</summary>
    void GotoCredits();
}
