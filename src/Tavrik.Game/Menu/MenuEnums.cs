/*
 * Holds the menu's choice values; MenuController branches on the player type to open the online
 * lobby or set the battle's mode flags.
 */
using Game.Infra.Tween;
using Tavrik.Engine;
using Tavrik.Engine.Tweening;
using Tavrik.Engine.UI;

namespace Game.Core.Menu;

public enum EnumGameMenuPlayerType { SinglePlayer = 0, TwoPlayer = 1, Endless = 2, Online = 3 }

public enum EnumGameMenuDifficultyType { Easy = 0, Normal = 1, Hard = 2 }

public enum EnumGameMenuSettings { Show = 0, Back = 1 }

public enum EnumMenuPart { MenuGamePlayerType = 0, MenuGameDifficultyType = 1 }
