namespace GloamKnights.Dialogue.Cutscenes;

/// <summary>The story cutscenes.</summary>
public enum CutsceneType { Intro = 0, Outro = 1 }
