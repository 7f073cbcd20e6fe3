/*
 * Return deactivates an object and stacks it under its template; Get pops the most recently
 * returned usable one and reactivates it, or instantiates the template when none is left.
 */
namespace Blackout.Net;

/// <summary>Inactive instances per template, reused by later spawns on this peer.</summary>
internal sealed class ObjectPool
{
    private readonly Dictionary<Template, Stack<GameObject>> _free = [];

    public GameObject Get(Template template)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                // Popping before the check drops unusable entries for good.
                var go = stack.Pop();
                // Pooled objects die with their scene.
                if (!go.IsAlive() || go.IsDestroyPending) continue;
                go.SetActive(true);
                return go;
            }
        }
        return template.Instantiate();
    }

    public void Return(GameObject go)
    {
        // Without a template there is no key to store the object under, so it is left untouched.
        if (!go.IsAlive() || go.Template is null) return;
        go.SetActive(false);
        if (!_free.TryGetValue(go.Template, out var stack)) _free[go.Template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }
}
