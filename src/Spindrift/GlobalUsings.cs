// The namespaces and aliases most files of this project use, imported once for all of them.
global using System.Text.Json;
global using Spindrift.Content.Race;
global using Spindrift.Platform;
