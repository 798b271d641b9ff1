/*
 * Supplies one more separate window type, whose behaviour comes from RecordingWindow.
 */
namespace Terraceworks.Tests.UI;

public class TestWinD : RecordingWindow<TestWinD> { }
