using System.Numerics;

namespace Blackout.Game.Content.Maps;

/// <summary>A marked cell of a map: its grid coordinates and the centre of its floor in world space.</summary>
public readonly record struct MapPlace(int Column, int Row, Vector3 Position);
