using Game.Settings;

namespace Game.Ui.Common;

/// <summary>The energy purchase popup as other screens open it: the purchase row, the confirm with the count chosen, the energy held now.</summary>
public interface IEnergyPurchasePopup
{
    void SetupEnergy(EnergyPurchaseSetting setting, Action<int> onConfirmAction, int currAmount);
}
