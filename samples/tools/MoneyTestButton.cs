using Engine;
using Ottervale.InGameCurrency.Scripts.Models;

/// <summary>Makes every gem counter on screen count up to 200, to check its animation; the player's gems stay as they are.</summary>
public sealed class MoneyTestButton : Component
{
    Button _button = null!;
    CurrencyDisplay[] _moneyModels = [];

    protected override void OnCreate()
    {
        _button = Get<Button>() ?? throw new InvalidOperationException("The money test button needs a button on its node.");
        _button.onClick += TestUpdateCurrency;
        var found = new List<CurrencyDisplay>();
        if (SceneManager.ActiveScene is { } scene) found.AddRange(scene.Root.GetAllInChildren<CurrencyDisplay>());
        found.AddRange(SceneManager.Persistent.Root.GetAllInChildren<CurrencyDisplay>());
        _moneyModels = [.. found];
    }

    public void TestUpdateCurrency()
    {
        // A counter that went away since is skipped.
        foreach (var display in _moneyModels)
            if (display.Exists()) display.UpdateCurrencyValue(0, 200);
    }

    protected override void OnDestroy()
    {
        if (_button.Exists()) _button.onClick -= TestUpdateCurrency;
    }
}
