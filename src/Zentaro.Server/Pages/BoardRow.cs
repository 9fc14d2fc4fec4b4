namespace Zentaro.Server.Pages;

/// <summary>One row as the web page shows it; <see cref="Country"/> is a two-letter code or empty.</summary>
internal sealed record BoardRow(int Rank, string Name, long Score, string Country);
