using Lanesplit.Engine.Core;

namespace Lanesplit.Ui.Menu;

/// <summary>Opens a panel on the menu's first frame (the start-up pref), after the bonus pop-up has decided.</summary>
internal sealed class MenuStartPanel : Component
{
    public Action? open;

    protected override void OnFirstFrame() => open?.Invoke();
}
