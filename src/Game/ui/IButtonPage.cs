namespace RaptorRails.UI;

/// <summary>
/// A page controller: every control of the page reports its object name here, and the device
/// back action arrives as <see cref="ClickEventManager.BackButtonName"/> ("OstrelBackButton").
/// The page switches on its own state first, then on the name; names it does not list are ignored.
/// </summary>
public interface IButtonPage
{
    void OnButtonClick(string name);
}
