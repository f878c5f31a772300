# The level's rooms, in the order a run meets them. One character per tile:
#
#   terrain      #  ground (grass where open above)   W  stone wall   =  plank (stand on it, jump up through it)
#                H  ladder   ^  spikes
#   decoration   ,  grass tuft   ;  flowers   :  rock   |  hanging vine
#   the player   P  where the room is entered (and its "PlayerStart", id = the room's name)
#   doors        D  a door; the room's doors, in reading order, take the entries of its "doors" list
#   enemies      u unarmed  a melee  e sword  l spear  s slime  k creeper  t thrower  r archer
#   loot         $ coin  g gem  + experience orb  f apple  m meat  h heart fruit  c chest  x crate  v vase  V vase with loot
#   hazards      T  pressure plate with a rock hidden five tiles above it   b  bomb
#   stands       w weapon  z shield  y armour (free: take or dismantle)   1 weapon  2 shield  3 armour (shop: buy)
#   machines     4  item machine paid in coins   5  item machine paid in experience levels
#   characters   N  a talking character (the room's "npcs" list, in reading order)   n  a background character
#   stations     Q  daily quests   K  skins   J  pets
#   props        L  lantern   j  brazier   *  crystal
#   arenas       B  a boss arena's entry area   G  an arena gate (shut while the fight lasts)
#                S  where the boss appears   C  where the camera holds   O  a wave spawn point   A  the wave arena
#
#   a talking character's entry in "npcs": (look, dialogue id of content/dialogues)
# A room's "doors" entries: (destination room, floor name) — or a dict with more: "final" for the last door,
# "achievement" for one unlocked on passing. A door into another world shows that world's name, backdrop,
# overlay and music.

WORLD_NAMES = {1: "Bosque Sombrío", 2: "Cavernas de Escarcha", 3: "Ciudadela Carmesí"}

ROOMS = []

def room(name, world, rows, doors=(), npcs=(), indoor=False, teaches="", streamed=False, boss=None):
    ROOMS.append(dict(name=name, world=world, rows=rows, doors=list(doors), npcs=list(npcs), indoor=indoor,
                      teaches=teaches, streamed=streamed, boss=boss))

ARENA_WIDTH, ARENA_GATES = 46, (8, 39)

def arena_row(planks=(), walls=True):
    """One row of an arena: the side walls, the walls over the gates (up to the top), and planks as (first, last) columns."""
    cells = [" "] * ARENA_WIDTH
    cells[0] = cells[-1] = "W"
    if walls:
        for g in ARENA_GATES: cells[g] = "W"
    for first, last in planks:
        for c in range(first, last + 1): cells[c] = "="
    return "".join(cells)

def arena(name, world, boss, next_room, floor, variant=0, achievement=None, enemies=""):
    """A boss arena: an entry hall, gates either side of the fighting floor, the boss's spot and the exit.

    The gates stand in doorways of wall that reach the top of the room, so no plank lets a knight over them. The low
    planks are three tiles over the floor (a jump rises a little more than that), the high ones three over those:
    somewhere to be when the boss slams the floor or charges along it."""
    high, low = {0: ([(18, 27)], [(12, 16), (32, 36)]),
                 1: ([(11, 14), (31, 34)], [(16, 20), (25, 29)]),
                 2: ([(19, 26)], [(11, 14), (21, 24), (32, 35)])}[variant]
    plat = [arena_row() for _ in range(8)] + [arena_row(high), arena_row()] + [arena_row(walls=False), arena_row(low, walls=False), arena_row(walls=False)]
    plat += [
        "W P     G B            C         S     G   D W",
        "##############################################",
        "##############################################",
    ]
    door = {"to": next_room, "floor": floor}
    if achievement: door["achievement"] = achievement
    room(name, world, plat, doors=[door], indoor=True, boss=boss,
         teaches=f"boss arena: {boss}")

# --- world 1: Bosque Sombrío ------------------------------------------------------------------------------------

room("w1_sendero", 1, [
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                           $ v $                  W",
    "W              $           =======                 W",
    "W           ####                               L   W",
    "W  P    N  ,####   ;   $   ,   :    $     ;     D  W",
    "#######################  ##########   ##############",
    "################################### ^ ##############",
    "####################################################",
], doors=[("w1_aldea", "Piso 2 · La aldea")], npcs=[("guide", "anciana_saludo")],
   teaches="walking, jumping onto a ledge, a shallow gap, then a deeper pit with one spike tile between dry footholds, coins and a vase up on a low plank, the guide's words, a first door")

room("w1_aldea", 1, [
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W          L             L              L          W",
    "W                                                  W",
    "W                                                  W",
    "W                                                  W",
    "W   ;                                        ,     W",
    "W P  Q  K  J   n  1  2  3   N   4   5  n   c  ,  D W",
    "####################################################",
    "####################################################",
    "####################################################",
    "####################################################",
], doors=[("w1_claro", "Piso 3 · El claro")], npcs=[("merchant", "tendera_saludo")],
   teaches="the village: the three menu stations, a shop of three stands, both item machines, the merchant, a chest")

room("w1_claro", 1, [
    "W                                       W",
    "W                                       W",
    "W                                       W",
    "W                                       W",
    "W                                       W",
    "W                                       W",
    "W                    + + +              W",
    "W                   =======             W",
    "W                                       W",
    "W                                  $    W",
    "W                               ######  W",
    "W  P  ,  u    ;   f    a   ,    ###### DW",
    "###########################   ##########",
    "########################### ^ ##########",
    "########################################",
    "########################################",
], doors=[("w1_espesura", "Piso 4 · La espesura")],
   teaches="striking: two weak goblins, a pit with spikes to jump, experience orbs over a plank, an apple")

room("w1_espesura", 1, [
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                                                                          W",
    "W                                                                              $ g $                                       W",
    "W                                                                             =======                                      W",
    "W                                                                                                                          W",
    "W                                                   + +                                                                    W",
    "W                                                  =====              H                                        r           W",
    "W                             $ $                                     H                                      #####         W",
    "W                            =====                         ###########H#####                                 #####         W",
    "W                                                          ###########H#####                                 #####         W",
    "W                                          w               ##        #H   #                   T              #####         W",
    "W                      ###                ###              ##  V  y  #H   #        k                      ########         W",
    "W            t        ####               #####             ##  ####  #H   #                   x          #########    D    W",
    "W  P  ,   s  ;    ,  #####   s    ;   , #######   ,  z  ;  ##  ####  ##   ##  ,  ;   ,   s  ;  , c   ,  ##########  ;  ,  , W",
    "##################################    ##########################################################    #######################",
    "################################## ^^ ########################################################## ^^ #######################",
    "###########################################################################################################################",
    "###########################################################################################################################",
    "###########################################################################################################################",
], doors=[("w1_arena_orvek", "Piso 5 · La guarida del brujo")], streamed=True,
   teaches="the big outdoor wood, drawn in streamed chunks: slimes, a thrower, an archer on a rock, a creeper, two spike pits, "
           "a ladder into a hollow hill, free weapon, shield and armour stands, a trap, a crate and a chest")

arena("w1_arena_orvek", 1, "Orvek", "w1_ruinas", "Piso 6 · Las ruinas")

room("w1_ruinas", 1, [
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                              $ $           W",
    "W                  ====       =====          W",
    "W                                            W",
    "W          ===                        WWW    W",
    "W                         e           WWW    W",
    "W  P   ,   l    ;   V   #####   k   b WWW  D W",
    "##################   ##########################",
    "################## ^ ##########################",
    "###############################################",
    "##############################################",
], doors=[("w1_arena_bombardero", "Piso 7 · El polvorín")], indoor=False,
   teaches="armed goblins (spear and sword), a creeper, a bomb beside a wall, a spike pit")

arena("w1_arena_bombardero", 1, "Dynamite", "w1_arena_grimsel", "Piso 8 · La cueva de cristal", variant=1)
arena("w1_arena_grimsel", 1, "Grimsel", "w1_paso", "Piso 9 · El paso del bosque", variant=2)

room("w1_paso", 1, [
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W          L         L         W",
    "W                              W",
    "W                              W",
    "W  P   ;   f   ,   c   ;    D  W",
    "################################",
    "################################",
    "################################",
    "################################",
], doors=[{"to": "w2_entrada", "floor": "Piso 1 · La boca helada", "achievement": "Mundo 1 superado"}],
   teaches="a breather after the last boss of the wood: an apple, a chest, and the door into the second world")

# --- world 2: Cavernas de Escarcha -------------------------------------------------------------------------------

room("w2_entrada", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                          W",
    "W                                          W",
    "W                                          W",
    "W                                          W",
    "W                    *                     W",
    "W                  =====          $ $      W",
    "W                                =====     W",
    "W          *                               W",
    "W        =====                     *       W",
    "W                                          W",
    "W  P   N     s    ;   V    k   ,    s    D W",
    "############################################",
    "############################################",
    "############################################",
    "############################################",
], doors=[("w2_campamento", "Piso 2 · El campamento")], npcs=[("miner", "minero_saludo")], indoor=True,
   teaches="the caves: slimes and a creeper on open ground, a loot vase, the miner's advice")

room("w2_campamento", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W        j                 j                j   W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W    ;                                    ,     W",
    "W P   D    n   1   3    N   4   n    c    h   D W",
    "#################################################",
    "#################################################",
    "#################################################",
    "#################################################",
], doors=[{"to": "w2_arena_oleadas", "floor": "La arena de las oleadas"}, ("w2_grietas", "Piso 3 · Las grietas")],
   npcs=[("smith", "herrero_saludo")], indoor=True,
   teaches="a camp: the smith's shop stands, a coin machine, a heart fruit, the side door to the wave arena")

room("w2_arena_oleadas", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W           ======================           W",
    "W                                            W",
    "W                                            W",
    "W    =========                  =========    W",
    "W                                            W",
    "W P D      O       A O         O        O    W",
    "##############################################",
    "##############################################",
], doors=[{"to": "w2_campamento", "floor": "Piso 2 · El campamento", "entry": "w2_campamento_door0"}], indoor=True,
   teaches="the wave arena: endless waves from four spawn points on the floor, low planks to jump onto and a higher one over them; the door back opens between waves")

room("w2_grietas", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                          r                 W",
    "W                       #######     $ $ $    W",
    "W                       #######    =======   W",
    "W                 H     #######              W",
    "W                 H     #######              W",
    "W      t      ##########               *     W",
    "W    #####    ##########       ===           W",
    "W    #####        H                          W",
    "W                 H             g            W",
    "W  P     ;    s   H    ,    k        +    D  W",
    "##########   ############   ################ W",
    "########## ^ ############ ^ ##################",
    "##############################################",
    "##############################################",
], doors=[("w2_arena_tavro", "Piso 4 · El nido de Tavro")], indoor=True,
   teaches="climbing: ladders up a cliff, an archer and a thrower shooting from above, two spike gaps")

arena("w2_arena_tavro", 2, "Tavro", "w2_lago", "Piso 5 · El lago helado", variant=1)

room("w2_lago", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                 $          $               W",
    "W                                            W",
    "W             ======     ======     ======   W",
    "W         t                                  W",
    "W      ####                                  W",
    "W  P   ####    m          x                D W",
    "###########  ====  ####  ====  ####  ====  ###",
    "###########^^^^^^^^####^^^^^^^^####^^^^^^^^###",
    "##############################################",
    "##############################################",
], doors=[("w2_arena_brulwick", "Piso 6 · Las aguas de Brulwick")], indoor=True,
   teaches="a frozen lake of spikes, two deep, crossed on planks and ice islands on pillars, a thrower guarding the shore, meat on the way")

arena("w2_arena_brulwick", 2, "Brulwick", "w2_arena_halden", "Piso 7 · La forja de Halden", variant=2)
arena("w2_arena_halden", 2, "Halden", "w2_paso", "Piso 8 · El paso helado")

room("w2_paso", 2, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                              W",
    "W                              W",
    "W                              W",
    "W                              W",
    "W          j         j         W",
    "W                              W",
    "W                              W",
    "W      *                  *    W",
    "W                              W",
    "W                              W",
    "W  P   ;   m   ,   c   ;    D  W",
    "################################",
    "################################",
    "################################",
    "################################",
], doors=[{"to": "w3_puerta", "floor": "Piso 1 · La puerta carmesí", "achievement": "Mundo 2 superado"}], indoor=True,
   teaches="a breather after the caves' last boss: meat, a chest, and the door into the third world")

# --- world 3: Ciudadela Carmesí --------------------------------------------------------------------------------

room("w3_puerta", 3, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W           j                    j           W",
    "W                                            W",
    "W                                            W",
    "W                       $ $ $                W",
    "W                      =======               W",
    "W                                            W",
    "W                 WWW               WWW      W",
    "W  P   N      e   WWW    l     e    WWW    D W",
    "##############################################",
    "##############################################",
    "##############################################",
    "##############################################",
], doors=[("w3_patio", "Piso 2 · El patio")], npcs=[("soldier", "soldado_saludo")], indoor=True,
   teaches="the citadel's guards: sword and spear goblins between pillars; a wounded soldier's warning")

room("w3_patio", 3, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W      L             j               L          W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W                                               W",
    "W    ,                                    ;     W",
    "W P   n    2   3   1   N   5   n    c    V    D W",
    "#################################################",
    "#################################################",
    "#################################################",
    "#################################################",
], doors=[("w3_arena_merrowin", "Piso 3 · La guardia de Merrowin")], npcs=[("alchemist", "alquimista_saludo")], indoor=True,
   teaches="the last market: three shop stands, a machine paid in levels, the alchemist, a chest")

arena("w3_arena_merrowin", 3, "Merrowin", "w3_torres", "Piso 4 · Las torres")

room("w3_torres", 3, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                               W",
    "W                                   r           W",
    "W                 $ $             #####   g     W",
    "W       r        =====            #####  ===    W",
    "W     #####                       #####         W",
    "W     #####              H        #####         W",
    "W     #####        ######H######  #####         W",
    "W     #####        ######H######                W",
    "W                        H             T        W",
    "W                    e   H    k                 W",
    "W  P     a    ;   ############    l    x      D W",
    "#################################################",
    "#################################################",
    "#################################################",
    "#################################################",
], doors=[("w3_arena_pelko", "Piso 5 · El salón de Pelko")], indoor=True,
   teaches="everything at once: archers on two towers, a ladder up the middle keep, melee, spear and sword, a trap")

arena("w3_arena_pelko", 3, "Pelko", "w3_salon", "Piso 6 · El gran salón", variant=1)

room("w3_salon", 3, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                                            W",
    "W       L          L          L          L   W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W          ===          ===          ===     W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W  P   w   s   e   k   b   t   z   l   y   D W",
    "##############################################",
    "##############################################",
    "##############################################",
    "##############################################",
], doors=[("w3_arena_dorrin", "Piso 7 · El laboratorio de Dorrin")], indoor=True,
   teaches="a gauntlet of every kind in one hall, and free weapon, shield and armour stands to swap into between fights")

arena("w3_arena_dorrin", 3, "Dorrin", "w3_arena_fennick", "Piso 8 · El escenario de Fennick", variant=2)
arena("w3_arena_fennick", 3, "Fennick", "w3_trono", "Piso 9 · El trono", achievement="Mundo 3 superado")

room("w3_trono", 3, [
    "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W         j                        j         W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W                                            W",
    "W  P  ;   n     N     h      n    ,    D     W",
    "##############################################",
    "##############################################",
    "##############################################",
    "##############################################",
], doors=[{"final": True, "floor": "El final"}], npcs=[("queen", "reina_saludo")], indoor=True,
   teaches="the empty throne: the queen's thanks, and the last gate, which ends the game")
