Console.WriteLine("ArtBuilder: not yet written");
