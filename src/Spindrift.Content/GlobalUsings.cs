// Every builder here works with the engine's objects and the game's components.
global using System.Numerics;
global using Spindrift.Content.Procedural;
global using Spindrift.Game;
global using Spindrift.Platform;

global using Spot = Spindrift.Platform.Place;
