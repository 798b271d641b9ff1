namespace SampleView;

/// <summary>What a worker is doing; the floor and the factory view read it to hand workers on.</summary>
public enum HumanState
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Wait = 3,
    GoFloor = 4,
    GoHome = 5,
    Back = 6,
    FloorMove = 7,
    Move = 8,
}
