using System.Collections;
using Blackout.Engine;
using Blackout.Engine.Routines;

namespace Blackout.Game.SDK.AppReview;

/// <summary>Asks the review flow to let the player rate the game. The skin shop calls it on purchases.</summary>
public sealed class Review : Behaviour
{
    private LocalReviewFlow? _reviewManager;
    private ReviewInfo? _reviewInfo;

    /// <summary>The last created review component.</summary>
    public static Review? Instance { get; private set; }

    /// <summary>The review information held between a successful request and the end of its launch.</summary>
    internal ReviewInfo? PendingReviewInfo => _reviewInfo;

    protected override void Awake() => Instance = this;

    protected override void Start() => _reviewManager = new LocalReviewFlow();

    /// <summary>Starts one review run; runs are independent, a later one overwrites the held information.</summary>
    public void OnReview() => this.StartRoutine(RequestReview());

    private IEnumerator RequestReview()
    {
        // Asked for before the first frame: the client is made now rather than the run lost.
        _reviewManager ??= new LocalReviewFlow();
        var request = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError) yield break;

        _reviewInfo = request.GetResult();
        if (_reviewInfo is null) yield break;
        var launch = _reviewManager.LaunchReviewFlow(_reviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
        _reviewInfo = null;
    }
}
