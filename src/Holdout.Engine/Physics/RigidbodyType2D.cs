namespace Holdout.Engine;

/// <summary>How a rigid body moves: by the simulation, by the program only, or never.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
