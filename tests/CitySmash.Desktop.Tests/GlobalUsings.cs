global using System.Numerics;
global using CitySmash.Platform;
