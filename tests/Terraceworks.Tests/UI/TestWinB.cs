/*
 * Supplies another distinct window type, with its behaviour inherited from RecordingWindow.
 */
namespace Terraceworks.Tests.UI;

public class TestWinB : RecordingWindow<TestWinB> { }
