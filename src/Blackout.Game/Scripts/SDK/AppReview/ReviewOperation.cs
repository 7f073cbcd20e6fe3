namespace Blackout.Game.SDK.AppReview;

/// <summary>A step of the review flow that completes in a later frame; poll <see cref="IsDone"/> from a routine.</summary>
public sealed class ReviewOperation<T>
{
    private readonly Func<bool> _isDone;
    private readonly Func<T?> _result;

    internal ReviewOperation(Func<bool> isDone, ReviewErrorCode error, Func<T?> result)
    {
        _isDone = isDone;
        Error = error;
        _result = result;
    }

    public bool IsDone => _isDone();

    /// <summary><see cref="ReviewErrorCode.NoError"/> unless the step was refused.</summary>
    public ReviewErrorCode Error { get; }

    /// <summary>The step's result once done; none for a refused step.</summary>
    public T? GetResult() => IsDone ? _result() : default;
}
