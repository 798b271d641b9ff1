namespace Terraceworks.Platform;

public enum ImageType { Simple = 0, Filled = 3 }
