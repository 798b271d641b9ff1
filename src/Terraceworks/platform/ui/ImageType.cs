/*
 * Two image modes with fixed, non-contiguous numbers; a default value is Simple.
 */
namespace Terraceworks.Platform.UI;

public enum ImageType { Simple = 0, Filled = 3 }
