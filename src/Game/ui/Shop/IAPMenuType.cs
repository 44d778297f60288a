namespace Tavrin.UI;

/// <summary>The shop's tabs.</summary>
public enum IAPMenuType { FreeMenu = 0, CoinMenu = 1, DiamondMenu = 2, BundleMenu = 3 }
