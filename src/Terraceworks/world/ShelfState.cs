namespace SampleView;

/// <summary>The leg of its trip a lift shelf is on.</summary>
public enum ShelfState
{
    MoveUp = 0,
    MoveForward = 1,
    MoveDown = 2,
    moveBack = 3,
}
