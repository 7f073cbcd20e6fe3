/*
 * Finds trigger overlaps in two stages, a bounding-box query on the physics tree and then an exact
 * shape test, and compares the result with the set kept in _contacts. UpdateTriggers runs that
 * whole pass, while EndContactsOf ends the contacts of a single collider. Both report through
 * Notify, which chooses the objects to tell, and Dispatch, which calls their behaviours. Callbacks
 * can change the shared lists, so these are copied to arrays before game code runs.
 */
using Jitter2.Collision;

namespace Blackout.Engine.Physics;

// Trigger contacts: recomputed after each step, exits then entries sent to the behaviours of both objects.
public sealed partial class PhysicsWorld
{
    private void UpdateTriggers()
    {
        _nextContacts.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger || c.Shape is not { } shape) continue;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = shape.WorldBoundingBox;
            _world.DynamicTree.Query(ref sink, in box);
            for (var j = 0; j < _candidates.Count; j++)
            {
                // The query uses the trigger's own box, so its own shape can be among the
                // candidates.
                if (_candidates[j] is not ColliderShape otherShape || otherShape == shape) continue;
                var o = otherShape.Owner;
                // Two triggers find each other twice; the lower id reports the pair.
                if (o.IsTrigger && o.Id < c.Id) continue;
                // Contacts need a body on at least one side, and none between parts of one body.
                if (c.AttachedRigidbody is null && o.AttachedRigidbody is null) continue;
                if (c.AttachedRigidbody is not null && c.AttachedRigidbody == o.AttachedRigidbody) continue;
                if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                if (!Overlaps(shape, otherShape)) continue;
                _nextContacts[Key(c.Id, o.Id)] = new TriggerContact(c, o);
            }
        }
        _candidates.Clear();

        // A key present in both sets is a continuing overlap and raises nothing; only the
        // differences become entries or exits.
        foreach (var (key, contact) in _nextContacts)
            if (!_contacts.ContainsKey(key)) _entered.Add(contact);
        foreach (var (key, contact) in _contacts)
            if (!_nextContacts.ContainsKey(key)) _exited.Add(contact);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);

        if (_exited.Count == 0 && _entered.Count == 0) return;
        // The contact sets are already swapped here, so a callback that reaches EndContactsOf
        // edits the new set, and the emptied lists are ready for reuse.
        var exited = _exited.ToArray();
        var entered = _entered.ToArray();
        _exited.Clear();
        _entered.Clear();
        foreach (var contact in exited)
        {
            Notify(contact.Trigger, contact.Other, enter: false);
            Notify(contact.Other, contact.Trigger, enter: false);
        }
        foreach (var contact in entered)
        {
            // An earlier callback may have taken either collider out of the world.
            if (contact.Trigger.Shape is null || contact.Other.Shape is null) continue;
            Notify(contact.Trigger, contact.Other, enter: true);
            Notify(contact.Other, contact.Trigger, enter: true);
        }
    }

    private void EndContactsOf(Collider c)
    {
        if (_contacts.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var (key, contact) in _contacts)
            if (contact.Trigger == c || contact.Other == c) _scratchKeys.Add(key);
        if (_scratchKeys.Count == 0) return;
        var keys = _scratchKeys.ToArray();
        foreach (var key in keys)
        {
            // A callback earlier in this loop may already have ended this contact; the failed
            // removal then prevents a second exit.
            if (!_contacts.Remove(key, out var contact)) continue;
            // Only the side still in the world hears of it.
            Notify(contact.Trigger == c ? contact.Other : contact.Trigger, c, enter: false);
        }
    }

    /// <summary>
    /// Overlapping boxes do not prove contact: spheres of radius 1 at (0, 0, 0) and (1.5, 1.5, 0)
    /// have overlapping boxes, yet their centres are 2.12 apart, more than the 2 needed to touch.
    /// </summary>
    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>Tells the behaviours of a collider's object (and of its body's object) about a trigger contact.</summary>
    private void Notify(Collider self, Collider other, bool enter)
    {
        Dispatch(self.GameObject, other, enter);
        // A collider on a child object reports to the child and to the body's object; the
        // comparison avoids telling one object twice.
        if (self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject) Dispatch(rb.GameObject, other, enter);
    }

    private void Dispatch(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        _receivers.Clear();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) _receivers.Add(b);
        if (_receivers.Count == 0) return;
        var receivers = _receivers.ToArray();
        _receivers.Clear();
        foreach (var b in receivers)
        {
            // Catching per behaviour lets the remaining receivers and contacts proceed after one
            // throws.
            try
            {
                if (enter) b.InvokeOnTriggerEnter(other);
                else b.InvokeOnTriggerExit(other);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Puts the lower id in the high 32 bits, so order does not matter: Key(7, 3) and Key(3, 7)
    /// both give 12884901895.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
