/*
 * Supplies a distinct window type for tests, adding nothing to RecordingWindow.
 */
namespace Terraceworks.Tests.UI;

public class TestWinA : RecordingWindow<TestWinA> { }
