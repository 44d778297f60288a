using Tavrin.Painter;

// tavrin-painter emoji PLAN   : PLAN lines "source<TAB>target<TAB>size", pictures scaled to size x size PNGs
// tavrin-painter dishes REPO  : paints the recipes of dishes.json into content/sprites/dishes/
// tavrin-painter rooms REPO   : paints each described map's room (look.room of tools/kitchen/maps/MapNN.json) into content/sprites/rooms/
if (args.Length == 2 && args[0] == "emoji") return EmojiConverter.Run(args[1]);
if (args.Length == 2 && args[0] == "dishes") return Dishes.Run(args[1]);
if (args.Length == 2 && args[0] == "rooms") return Rooms.Run(args[1]);
Console.Error.WriteLine("usage: painter emoji PLAN.tsv | painter dishes REPO | painter rooms REPO");
return 2;
