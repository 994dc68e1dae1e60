// The replay recorder still names the spawner by its old name; this line goes once it says PoliceSpawner.
global using PoliceInstiantiate = Spindrift.Game.PoliceSpawner;
