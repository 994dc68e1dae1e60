// The namespaces and aliases most files of this project use, imported once for all of them.
global using System.Numerics;

global using PColor = Spindrift.Platform.Color;
global using PImage = Spindrift.Platform.Image;
global using PRect = Spindrift.Platform.Rect;
global using RColor = Raylib_cs.Color;
global using RL = Raylib_cs;
