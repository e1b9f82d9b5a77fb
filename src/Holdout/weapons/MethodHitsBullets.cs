namespace Holdout;

/// <summary>The shooter's callback, told of every accepted hit of a shot.</summary>
public delegate void MethodHitsBullets(HitBullet hitBullet);
