/*
 * Lists icon shapes without explicit numbers, so each value is its place from Coin = 0, and a name
 * inserted midway shifts those after it.
 */
namespace Terraceworks.Platform.UI;

/// <summary>The shapes of the procedural icon catalogue.</summary>
public enum IconKind
{
    Coin, Diamond, Star, Medal, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Chest, Gift, Tip, Research,
    CEO, Clock, Lightning, Hand, Plus, Close, Check, Lock, Gear, Trophy, Wheel, Shop, Mission, Sound,
    Music, Vibrate, Play, Pause, Chicken, Cow, Sheep, Boat, House, Factory, Ad, Heart, Panel, Circle,
}
