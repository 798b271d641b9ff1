namespace Terraceworks.Platform;

internal enum StoredKind { Int = 0, Float = 1, Text = 2 }

internal readonly record struct StoredValue(StoredKind Kind, long Int, double Float, string Text);
