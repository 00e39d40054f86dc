// Prints one line and ends, without touching engine or window.
Console.WriteLine("hello");
