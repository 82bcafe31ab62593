namespace Loftwick.Game.Ads;

public enum BannerPos { Top_Center = 0, Bottom_Center = 1 }
