using Blackout.Engine;
using Blackout.Engine.Rendering;

namespace Blackout.Game.Memes;

/// <summary>A poster that shows one picture of its list, chosen at random when it is created.</summary>
public sealed class Meme : Behaviour
{
    private List<Texture> memeTexture = [];
    private MeshRenderer? _meshRenderer;

    /// <summary>The pictures to choose from.</summary>
    public List<Texture> MemeTexture { get => memeTexture; set => memeTexture = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        // An empty list keeps the poster as built.
        if (memeTexture.Count == 0 || _meshRenderer is null) return;
        var picture = memeTexture[Random.Range(0, memeTexture.Count)];
        // A copy of its own, so posters sharing the paper material keep theirs.
        _meshRenderer.Material = new Material(_meshRenderer.Material) { Texture = picture };
    }
}
