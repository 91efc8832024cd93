global using System.Numerics;
global using Homestead.Engine;
