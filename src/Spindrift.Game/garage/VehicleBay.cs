namespace Spindrift.Game;

/// <summary>
/// One vehicle of the garage as the scene shows it: its model on the stage, its data card, and
/// the statistics bars whose fill grows with the vehicle's speed level.
/// </summary>
public sealed record VehicleBay(GameObject? Model, GameObject? Data, Image?[] Bars);
