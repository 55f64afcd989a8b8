/*
 * Shows and hides the key map entry along with the rest of the menu: ShowMenuMeta and HideMenuMeta
 * call the private methods here, and both do without a screen or button that was never set.
 */
using Engine;

/// <summary>The menu's "your keys" button and the window it opens.</summary>
public abstract partial class PlayFlowLogic
{
    private KeyMapUI? _keyMapUI;
    private Button? _keyMapButton;

    public KeyMapUI? KeyMapScreen => _keyMapUI;

    public Button? KeyMapButton => _keyMapButton;

    public void SetKeyMapScreen(KeyMapUI screen, Button openButton)
    {
        _keyMapUI = screen;
        _keyMapButton = openButton;
        openButton.Owner.SetActive(false);
    }

    private void ShowKeyMapButton()
    {
        if (_keyMapButton == null) return;
        _keyMapButton.Owner.SetActive(true);
        // Clearing first keeps a single listener when the menu is shown again without a hide
        // between.
        _keyMapButton.RemoveAllClickListeners();
        _keyMapButton.AddClickListener(() => _keyMapUI?.Show(_playerModelService.KeyMapModel));
    }

    private void HideKeyMap()
    {
        // Comes before the button check so an open window closes even without a button.
        _keyMapUI?.Hide();
        if (_keyMapButton == null) return;
        _keyMapButton.RemoveAllClickListeners();
        _keyMapButton.Owner.SetActive(false);
    }
}
