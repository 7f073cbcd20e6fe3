using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>A point found on the navigation mesh.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, bool Hit);
