/*
 * Supplies a further window type to tests, with RecordingWindow doing the work.
 */
namespace Terraceworks.Tests.UI;

public class TestWinC : RecordingWindow<TestWinC> { }
