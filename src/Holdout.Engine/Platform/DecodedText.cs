namespace Holdout.Engine;

/// <summary>
/// A file's bytes as text. <paramref name="Whole"/> is false when some bytes did not form text in
/// the encoding found (a cut or damaged file): those became U+FFFD, and the file is worth keeping
/// as it was before anything overwrites it.
/// </summary>
public readonly record struct DecodedText(string Text, string Encoding, bool Whole);
