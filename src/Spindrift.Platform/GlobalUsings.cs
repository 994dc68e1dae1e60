// The namespaces and aliases most files of this project use, imported once for all of them.
global using System.Numerics;
