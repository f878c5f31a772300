import math, os, random
# Paints the three world backdrops and their overlays into content/art/world/backdrops.art (then run the art tool).
W,H=400,200
B4=[[0,8,2,10],[12,4,14,6],[3,11,1,9],[15,7,13,5]]
def sky(bands):
    # bands: list of (char, start_row); dither between neighbours
    g=[['.']*W for _ in range(H)]
    for y in range(H):
        for x in range(W):
            c=bands[0][0]
            for i in range(len(bands)-1):
                a,ya=bands[i]; b,yb=bands[i+1]
                if y>=ya: c=a
                if ya<=y<yb:
                    t=(y-ya)/(yb-ya)
                    c=b if t*16>B4[y%4][x%4]+ (16 if t<0.5 else 0)*0 and t>0.5 and (t-0.5)*32>B4[y%4][x%4] else a
            if y>=bands[-1][1]: c=bands[-1][0]
            g[y][x]=c
    return g
def ridge(g, base, amp, freq, char, seed, rough=0.0, edge=None):
    r=random.Random(seed)
    ph=[r.random()*6.28 for _ in range(4)]
    for x in range(W):
        h=base+amp*(0.55*math.sin(x*freq+ph[0])+0.3*math.sin(x*freq*2.3+ph[1])+0.15*math.sin(x*freq*5.1+ph[2]))
        h+=rough*r.random()
        top=int(H-h)
        for y in range(max(0,top),H): g[y][x]=char
        if edge and 0<=top<H: g[top][x]=edge
def pines(g, count, hmin, hmax, char, seed, baseline):
    r=random.Random(seed)
    for _ in range(count):
        cx=r.randrange(W); h=r.randint(hmin,hmax); w=h//3
        for k in range(h):
            y=baseline-k
            half=int((h-k)/h*w*0.5)+ (1 if k%4==0 else 0)
            for dx in range(-half,half+1):
                x=(cx+dx)%W
                if 0<=y<H: g[y][x]=char
        for y in range(baseline,H):
            g[y][cx%W]=char
def towers(g, count, char, seed, baseline, lit=None):
    r=random.Random(seed)
    for _ in range(count):
        cx=r.randrange(W); w=r.randint(6,14); h=r.randint(30,80)
        for y in range(baseline-h,H):
            for x in range(cx,cx+w): g[y][x%W]=char
        # battlements / spire
        if r.random()<0.5:
            for k in range(w//2+1):
                for x in range(cx+k,cx+w-k): 
                    yy=baseline-h-k
                    if yy>=0: g[yy][x%W]=char
        else:
            for x in range(cx,cx+w,2):
                yy=baseline-h-1
                if yy>=0: g[yy][x%W]=char
        if lit:
            for _ in range(h//12):
                wy=r.randint(baseline-h+4,baseline-4); wx=cx+r.randint(1,max(1,w-2))
                g[wy][wx%W]=lit; g[wy+1][wx%W]=lit
def dots(g, n, chars, seed, ymax, only='.'):
    r=random.Random(seed)
    for _ in range(n):
        x=r.randrange(W); y=r.randrange(ymax); c=r.choice(chars)
        if only is None or g[y][x] in only: g[y][x]=c
def disc(g, cx, cy, rad, char, rim=None, crater=None):
    for y in range(cy-rad-1,cy+rad+2):
        for x in range(cx-rad-1,cx+rad+2):
            d=math.hypot(x-cx,y-cy)
            if d<=rad: g[y][x]=char
            elif rim and d<=rad+0.8: g[y][x]=rim
    if crater:
        for (dx,dy,rr) in [(-3,-2,2),(3,3,1),(1,-5,1)]:
            for y in range(cy+dy-rr,cy+dy+rr+1):
                for x in range(cx+dx-rr,cx+dx+rr+1):
                    if math.hypot(x-cx-dx,y-cy-dy)<=rr: g[y][x]=crater
def stalactites(g, count, char, seed, tip=None):
    r=random.Random(seed)
    for _ in range(count):
        cx=r.randrange(W); w=r.randint(3,9); h=r.randint(12,60)
        for k in range(h):
            half=int((1-k/h)*w/2)
            for dx in range(-half,half+1): g[k][(cx+dx)%W]=char
        if tip: g[h-1][cx%W]=tip
def out(name, g):
    return "frame %s\n%s\n" % (name, "\n".join("".join(r) for r in g))

parts=["// The painted skies behind the rooms, one per world, each wider and taller than any view; and the overlays",
"// that drift over the rooms (fireflies, snow, embers), painted at the same pixel size over a 320 x 180 screen.",
"// The backdrops stay with the camera; their bottom edge sits on the bottom of the view.",
"pivot 0.5 0",""]
# forest
g=sky([('1',0),('p',70),('P',130),('v',175)])
dots(g,260,['5','4','7'],1,120,only='1p')
dots(g,1100,['3','4','5','2'],41,70,only='1')
disc(g,300,40,13,'6','5','5')
ridge(g,95,22,0.013,'2',2)
ridge(g,70,14,0.021,'p',3)
pines(g,70,22,52,'g',4,H-40)
ridge(g,40,6,0.05,'g',5)
pines(g,40,30,70,'#',6,H-10)
ridge(g,12,3,0.08,'#',7)
parts.append(out("backdrop_forest",g))
# caves
g=sky([('#',0),('b',40),('B',150),('c',190)])
ridge(g,120,30,0.017,'b',11)
dots(g,90,['C','c'],12,150,only='b')
ridge(g,80,18,0.027,'B',13,edge='c')
dots(g,2400,['b','B','2'],42,60,only='#')
stalactites(g,45,'#',14,'b')
ridge(g,35,8,0.045,'b',15,edge='C')
ridge(g,14,4,0.09,'#',16)
parts.append(out("backdrop_caves",g))
# citadel
g=sky([('r',0),('R',80),('o',150),('O',185)])
dots(g,120,['o','O'],21,90,only='r')
dots(g,900,['p','R','o'],43,70,only='r')
disc(g,90,45,18,'O','o')
ridge(g,70,12,0.015,'P',22)
towers(g,22,'p',23,H-50,'O')
ridge(g,45,5,0.04,'p',24)
towers(g,14,'#',25,H-15,'y')
ridge(g,12,3,0.09,'#',26)
parts.append(out("backdrop_citadel",g))
# overlays 320x180
def overlay(name, seed, chars, n, shape):
    ow,oh=320,180
    o=[['.']*ow for _ in range(oh)]
    r=random.Random(seed)
    for _ in range(n):
        x=r.randrange(2,ow-2); y=r.randrange(2,oh-2); c=r.choice(chars)
        if shape=='plus' and r.random()<0.4:
            for dx,dy in [(0,0),(1,0),(-1,0),(0,1),(0,-1)]: o[y+dy][x+dx]=c if (dx,dy)==(0,0) else chars[0]
        elif shape=='flake' and r.random()<0.3:
            for dx,dy in [(0,0),(1,1),(-1,-1),(1,-1),(-1,1)]: o[y+dy][x+dx]=c
        else: o[y][x]=c
    return "frame %s\n%s\n" % (name, "\n".join("".join(rw) for rw in o))
parts.append(overlay("overlay_fireflies",31,['l','L','Y'],70,'plus'))
parts.append(overlay("overlay_snow",32,['6','7','C'],240,'flake'))
parts.append(overlay("overlay_embers",33,['o','O','y'],110,'plus'))
open(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'content', 'art', 'world', 'backdrops.art'), 'w').write("\n".join(parts))
