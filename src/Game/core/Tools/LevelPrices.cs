namespace Tavrin.Core;

/// <summary>
/// What a level's customers pay at one dish-upgrade level: without tips, with average and with the best tips,
/// and the range an accepted goal must fall in.
/// </summary>
public readonly record struct LevelPrices(int Worst, int Average, int Best, int LowerBorder, int UpperBorder);
