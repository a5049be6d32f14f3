namespace Tintvale.Engine.SceneManagement;

/// <summary>A test of one node; every search of the navigator's hierarchy takes one.</summary>
public delegate bool MatchCondition(SceneNode node);
