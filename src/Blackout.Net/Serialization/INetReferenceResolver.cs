namespace Blackout.Net.Serialization;

/// <summary>Turns wire ids back into the reading side's objects and connections.</summary>
internal interface INetReferenceResolver
{
    NetworkObject? ResolveObject(int objectId);

    NetworkConnection? ResolveConnection(int clientId);
}
