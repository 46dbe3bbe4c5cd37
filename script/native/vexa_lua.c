/*
 * Native half of the script layer.
 *
 * Managed code must never be unwound by longjmp, so every managed function
 * reached from Lua goes through vx_trampoline: the managed side reports a
 * failure by returning a negative count with the message on the stack, and the
 * error is raised here, after the managed frame has returned.
 *
 * Raising is not the only way a Lua error starts: an allocation may run a
 * collector step, which runs finalizers (any script can give a userdata a
 * __gc that raises), and a full heap raises a memory error. So while managed
 * code is on top of the Lua stack (outside every host call, and inside every
 * managed function) the collector is held and the state's memory limit is not
 * applied; both come back when control returns to Lua. The host enters Lua
 * only through vx_pcall, which also arms the call's time limit.
 *
 * The object-member lookup, the userdata finalizer and the struct packing
 * library live here too: they run inside the Lua VM (the finalizer even inside
 * allocations) where no managed code may be entered.
 */
#include <stdlib.h>
#include <stdio.h>
#include <string.h>
#include <stdint.h>
#include <time.h>
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>

#define VX_EXPORT __attribute__((visibility("default")))

/* Slots of a class table (array part), see LuaClassBuilder. */
#define SLOT_GET 1
#define SLOT_SET 2
#define SLOT_BASE 3
#define SLOT_SGET 4
#define SLOT_SSET 5
#define SLOT_GETI 6
#define SLOT_SETI 7
#define SLOT_NAME 8

#define VX_RAISE -1      /* message on top, prefix the position */
#define VX_RETHROW -2    /* error value on top, raise as it is */

/* ---- host context --------------------------------------------------------- */

/* 64-bit Lua 5.1 layouts of lua_State, CallInfo and TValue, each use checked against the API on a new state. */
#define OFF_L_TOP 16
#define OFF_L_CI 40
#define OFF_L_END_CI 72
#define OFF_L_BASE_CI 80
#define SIZEOF_CI 40
#define OFF_CI_BASE 0
#define OFF_CI_FUNC 8
#define OFF_CI_TOP 16
#define OFF_CI_SAVEDPC 24
#define SIZEOF_TVALUE 16
#define OFF_TV_TT 8
#define OFF_CL_ISC 10

#define MODE_MANAGED 0
#define MODE_LUA 1
#define VX_HOOK_COUNT 1000
#define VX_RESERVE ((size_t)1 << 20)
#define VX_MAX_LUMEM ((size_t)(~(size_t)0) - 2)

/* Offsets in Lua 5.1's own structures (64-bit), checked against the API on every new state. */
#define OFF_L_G 32
#define OFF_G_FREALLOC 16
#define OFF_G_UD 24
#define OFF_G_THRESHOLD 112
#define OFF_G_TOTALBYTES 120

typedef struct {
    size_t used;          /* bytes the state holds */
    size_t limit;         /* 0: none; applies only while Lua code runs */
    void *reserve;        /* given back to the system when it runs out under managed code */
    int mode;
    int depth;            /* host calls into Lua running */
    size_t *threshold;    /* the collector's threshold, when reached directly */
    size_t *total;        /* the bytes Lua counts, beside it */
    size_t saved;         /* Lua's threshold while managed code holds the collector */
    int64_t deadline;     /* ns of the monotonic clock; 0: no time limit armed */
    int64_t timelimit;    /* ns; 0: none */
    int timedout;
} vx_host;

static vx_host *host_of(lua_State *L)
{
    void *ud;
    lua_getallocf(L, &ud);
    return (vx_host *)ud;
}

static int64_t now_ns(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (int64_t)ts.tv_sec * 1000000000LL + ts.tv_nsec;
}

/* Managed code takes over: no collector step (so no finalizer) and no memory limit until Lua runs again. */
static void hold(vx_host *h, lua_State *L)
{
    h->mode = MODE_MANAGED;
    if (h->threshold != NULL) {
        h->saved = *h->threshold;
        *h->threshold = VX_MAX_LUMEM;
    } else {
        lua_gc(L, LUA_GCSTOP, 0);
    }
}

static void release(vx_host *h, lua_State *L)
{
    h->mode = MODE_LUA;
    if (h->threshold != NULL)
        *h->threshold = h->saved;
    else
        lua_gc(L, LUA_GCRESTART, 0);
}

static void *vx_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    vx_host *h = (vx_host *)ud;
    void *p;
    if (nsize == 0) {
        free(ptr);
        h->used -= osize;
        return NULL;
    }
    if (nsize > osize && h->limit != 0 && h->mode == MODE_LUA && h->used - osize + nsize > h->limit)
        return NULL; /* a memory error, raised inside Lua */
    p = realloc(ptr, nsize);
    if (p == NULL && nsize > osize) {
        if (h->reserve != NULL) {
            free(h->reserve);
            h->reserve = NULL;
            p = realloc(ptr, nsize);
        }
        if (p == NULL && h->mode == MODE_MANAGED) {
            /* Raising here would unwind managed frames: the process is out of memory anyway. */
            fputs("[LuaState] out of memory inside a host call\n", stderr);
            abort();
        }
        if (p == NULL)
            return NULL;
    }
    h->used = h->used - osize + nsize;
    return p;
}

/* The count hook: stops a host call that ran past its time limit. */
static void vx_hook(lua_State *L, lua_Debug *ar)
{
    vx_host *h = host_of(L);
    lua_Debug where;
    int ms;
    (void)ar;
    if (h->deadline == 0 || now_ns() < h->deadline) {
        /* back to the normal pace after a stopped call */
        if (lua_gethookcount(L) != VX_HOOK_COUNT)
            lua_sethook(L, vx_hook, LUA_MASKCOUNT, VX_HOOK_COUNT);
        return;
    }
    h->timedout = 1;
    /* Every instruction from now on: a script that catches the error cannot go on. */
    lua_sethook(L, vx_hook, LUA_MASKCOUNT, 1);
    ms = (int)(h->timelimit / 1000000);
    if (ms % 1000 == 0)
        lua_pushfstring(L, "%d s", ms / 1000);
    else
        lua_pushfstring(L, "%d ms", ms);
    if (lua_getstack(L, 0, &where) && lua_getinfo(L, "Sl", &where) && where.currentline > 0)
        lua_pushfstring(L, "%s:%d: stopped: the call ran past its time limit of %s", where.short_src, where.currentline, lua_tostring(L, -1));
    else
        lua_pushfstring(L, "stopped: the call ran past its time limit of %s", lua_tostring(L, -1));
    lua_error(L);
}

static int find_threshold(vx_host *h, lua_State *L)
{
    char *g = *(char **)((char *)L + OFF_L_G);
    size_t *threshold, *total, count;
    if (g == NULL || *(lua_Alloc *)(g + OFF_G_FREALLOC) != vx_alloc || *(void **)(g + OFF_G_UD) != h)
        return 0;
    threshold = (size_t *)(g + OFF_G_THRESHOLD);
    total = (size_t *)(g + OFF_G_TOTALBYTES);
    count = (size_t)lua_gc(L, LUA_GCCOUNT, 0) * 1024 + (size_t)lua_gc(L, LUA_GCCOUNTB, 0);
    if (*total != count || *total != h->used)
        return 0;
    lua_gc(L, LUA_GCSTOP, 0);
    if (*threshold != VX_MAX_LUMEM) {
        lua_gc(L, LUA_GCRESTART, 0);
        return 0;
    }
    lua_gc(L, LUA_GCRESTART, 0);
    if (*threshold != *total)
        return 0;
    h->threshold = threshold;
    h->total = total;
    return 1;
}

/* Offset of the first upvalue in a C closure (64-bit Lua 5.1), checked by check_upvalues. */
#define OFF_CC_UPVALUE 40

static int raw_methods = -1; /* -1: not checked yet, 0: instances index through vx_index, 1: through the methods table */
static int direct_upvalues = 0; /* the trampoline reads its upvalues in place */
static int check_receiver(lua_State *L, vx_host *h);
static int check_upvalues(lua_State *L, vx_host *h);

/* A new state with the standard libraries, held for the host (managed code is on top). */
VX_EXPORT lua_State *vx_newstate(void)
{
    lua_State *L;
    vx_host *h = (vx_host *)calloc(1, sizeof(vx_host));
    if (h == NULL)
        return NULL;
    h->mode = MODE_MANAGED;
    h->reserve = malloc(VX_RESERVE);
    L = lua_newstate(vx_alloc, h);
    if (L == NULL) {
        free(h->reserve);
        free(h);
        return NULL;
    }
    find_threshold(h, L);
    hold(h, L);
    luaL_openlibs(L);
    if (raw_methods < 0) {
        raw_methods = check_receiver(L, h);
        direct_upvalues = h->threshold != NULL && check_upvalues(L, h);
    }
    lua_sethook(L, vx_hook, LUA_MASKCOUNT, VX_HOOK_COUNT);
    return L;
}

/* Whether the collector is held through Lua's own threshold (1) or through lua_gc (0). */
VX_EXPORT int vx_direct_gc(lua_State *L)
{
    return host_of(L)->threshold != NULL;
}

VX_EXPORT void vx_setlimits(lua_State *L, int64_t memory, int timelimit_ms)
{
    vx_host *h = host_of(L);
    h->limit = memory > 0 ? (size_t)memory : 0;
    h->timelimit = timelimit_ms > 0 ? (int64_t)timelimit_ms * 1000000LL : 0;
}

/* Whether the last outer host call was stopped by its time limit; clears the mark. */
VX_EXPORT int vx_taketimedout(lua_State *L)
{
    vx_host *h = host_of(L);
    int t = h->timedout;
    h->timedout = 0;
    return t;
}

VX_EXPORT int vx_depth(lua_State *L)
{
    return host_of(L)->depth;
}

/* Every call from the host into Lua: the collector and memory limit run for Lua, the outermost call is timed. */
VX_EXPORT int vx_pcall(lua_State *L, int nargs, int nresults, int errfunc)
{
    vx_host *h = host_of(L);
    int status;
    if (h->depth == 0) {
        h->timedout = 0;
        h->deadline = h->timelimit > 0 ? now_ns() + h->timelimit : 0;
    }
    h->depth++;
    release(h, L);
    status = lua_pcall(L, nargs, nresults, errfunc);
    hold(h, L);
    h->depth--;
    if (h->depth == 0)
        h->deadline = 0;
    return status;
}

static int gc_collect(lua_State *L)
{
    lua_gc(L, LUA_GCCOLLECT, 0);
    return 0;
}

/* A full collection from the host: finalizers run, each error is caught (status and message left on the stack). */
VX_EXPORT int vx_collect(lua_State *L)
{
    vx_host *h = host_of(L);
    int status;
    h->depth++;
    release(h, L);
    status = lua_cpcall(L, gc_collect, NULL);
    hold(h, L);
    h->depth--;
    return status;
}

VX_EXPORT void vx_close(lua_State *L)
{
    vx_host *h = host_of(L);
    /* Finalizers run protected inside lua_close; a time limit keeps a looping one from hanging it. */
    h->deadline = h->timelimit > 0 ? now_ns() + h->timelimit : 0;
    h->mode = MODE_LUA;
    h->threshold = NULL;
    h->total = NULL;
    lua_close(L);
    free(h->reserve);
    free(h);
}

/* Script powers the game does not use: no C module from the working folder, no processes, no raw library loading. */
VX_EXPORT void vx_restrict(lua_State *L)
{
    luaL_Buffer b;
    const char *p = LUA_CPATH_DEFAULT;
    int first = 1;
    lua_getfield(L, LUA_GLOBALSINDEX, "package");
    if (lua_istable(L, -1)) {
        luaL_buffinit(L, &b);
        while (*p) {
            const char *e = strchr(p, ';');
            size_t n = e ? (size_t)(e - p) : strlen(p);
            if (n > 0 && p[0] == '/') {
                if (!first)
                    luaL_addchar(&b, ';');
                luaL_addlstring(&b, p, n);
                first = 0;
            }
            p += n;
            if (*p == ';')
                p++;
        }
        luaL_pushresult(&b);
        lua_setfield(L, -2, "cpath");
        lua_pushnil(L);
        lua_setfield(L, -2, "loadlib");
    }
    lua_pop(L, 1);
    lua_getfield(L, LUA_GLOBALSINDEX, "os");
    if (lua_istable(L, -1)) {
        lua_pushnil(L);
        lua_setfield(L, -2, "execute");
    }
    lua_pop(L, 1);
    lua_getfield(L, LUA_GLOBALSINDEX, "io");
    if (lua_istable(L, -1)) {
        lua_pushnil(L);
        lua_setfield(L, -2, "popen");
    }
    lua_pop(L, 1);
}

/* ---- managed functions -------------------------------------------------------- */

typedef int (*vx_managed)(lua_State *L, void *state);


static int vx_trampoline(lua_State *L)
{
    vx_managed fn;
    void *state;
    vx_host *h;
    int n;
    if (direct_upvalues) {
        /* The closure's two light userdata and the allocator's data, read in place: every bound call comes here. */
        char *cl = **(char ***)(*(char **)((char *)L + OFF_L_CI) + OFF_CI_FUNC);
        fn = *(vx_managed *)(cl + OFF_CC_UPVALUE);
        state = *(void **)(cl + OFF_CC_UPVALUE + SIZEOF_TVALUE);
        h = *(vx_host **)(*(char **)((char *)L + OFF_L_G) + OFF_G_UD);
    } else {
        fn = (vx_managed)lua_touserdata(L, lua_upvalueindex(1));
        state = lua_touserdata(L, lua_upvalueindex(2));
        h = host_of(L);
    }
    hold(h, L);
    n = fn(L, state);
    release(h, L);
    /* The step the managed side's allocations owe, taken here, where its finalizers' errors are Lua errors. */
    if (h->threshold != NULL && *h->total >= *h->threshold) {
        lua_gc(L, LUA_GCSTEP, 0);
    }
    if (n >= 0)
        return n;
    if (n == VX_RAISE && lua_type(L, -1) == LUA_TSTRING) {
        luaL_where(L, 1);
        lua_insert(L, -2);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

VX_EXPORT void vx_pushmanaged(lua_State *L, void *fn, void *state)
{
    lua_pushlightuserdata(L, fn);
    lua_pushlightuserdata(L, state);
    lua_pushcclosure(L, vx_trampoline, 2);
}

/* ---- finalizer queue ---------------------------------------------------- */

typedef struct {
    int32_t *items;
    int count;
    int capacity;
} vx_gcqueue;

VX_EXPORT vx_gcqueue *vx_gcqueue_new(void)
{
    return (vx_gcqueue *)calloc(1, sizeof(vx_gcqueue));
}

VX_EXPORT void vx_gcqueue_free(vx_gcqueue *q)
{
    if (q) {
        free(q->items);
        free(q);
    }
}

/* Copies up to max queued handles into out and removes them; returns how many. */
VX_EXPORT int vx_gcqueue_drain(vx_gcqueue *q, int32_t *out, int max)
{
    int n = q->count < max ? q->count : max;
    memcpy(out, q->items + (q->count - n), (size_t)n * sizeof(int32_t));
    q->count -= n;
    return n;
}

VX_EXPORT int vx_gcqueue_count(vx_gcqueue *q)
{
    return q->count;
}

/*
 * Userdata of a host object: a magic word, the handle in the state's object table and the generation of
 * that slot when the userdata was made (a userdata a script kept past its finalizer names a freed slot).
 */
#define VX_MAGIC 0x56584f424a454354ULL
typedef struct {
    uint64_t magic;
    int32_t handle;
    int32_t generation;
} vx_handle;

VX_EXPORT int vx_tohandle(lua_State *L, int idx)
{
    vx_handle *h = (vx_handle *)lua_touserdata(L, idx);
    if (h == NULL || lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != sizeof(vx_handle) || h->magic != VX_MAGIC)
        return -1;
    return h->handle;
}

/* Handle and generation of the host-object userdata at idx (generation in the high half), or -1. */
VX_EXPORT int64_t vx_tohandlegen(lua_State *L, int idx)
{
    vx_handle *h = (vx_handle *)lua_touserdata(L, idx);
    if (h == NULL || lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != sizeof(vx_handle) || h->magic != VX_MAGIC)
        return -1;
    return (int64_t)(((uint64_t)(uint32_t)h->generation << 32) | (uint32_t)h->handle);
}

VX_EXPORT void vx_newhandle(lua_State *L, int32_t handle, int32_t generation)
{
    vx_handle *h = (vx_handle *)lua_newuserdata(L, sizeof(vx_handle));
    h->magic = VX_MAGIC;
    h->handle = handle;
    h->generation = generation;
}

/* __gc of host objects: queue the handle; the managed side frees it later on the main thread. */
static int vx_gc(lua_State *L)
{
    vx_gcqueue *q = (vx_gcqueue *)lua_touserdata(L, lua_upvalueindex(1));
    int handle = vx_tohandle(L, 1);
    if (handle < 0 || q == NULL)
        return 0;
    if (q->count == q->capacity) {
        int cap = q->capacity ? q->capacity * 2 : 256;
        int32_t *items = (int32_t *)realloc(q->items, (size_t)cap * sizeof(int32_t));
        if (items == NULL)
            return 0; /* the object then lives until its state is closed */
        q->items = items;
        q->capacity = cap;
    }
    q->items[q->count++] = handle;
    return 0;
}

VX_EXPORT void vx_pushgc(lua_State *L, vx_gcqueue *q)
{
    lua_pushlightuserdata(L, q);
    lua_pushcclosure(L, vx_gc, 1);
}

/* ---- member lookup ------------------------------------------------------ */
/*
 * A class table holds its own members: methods and statics raw, property accessors in slot tables (see
 * LuaClassBuilder). vx_flatten folds the members of the bases into flat tables of each class, so that an
 * inherited member costs what the class's own does. Instances find methods in the flat methods table. Where
 * the layout of Lua's call frames checked out (vx_newstate), that table is the instances' __index itself, read
 * by the VM without a call; only a miss (a property) calls into C, which takes the instance from the register
 * that the calling instruction indexes.
 */

#define SLOT_METHODS 9
#define SLOT_FGET 10
#define SLOT_FSET 11
#define SLOT_FGETI 12
#define SLOT_FSETI 13
#define SLOT_GETK 14
#define SLOT_FGETK 15

/* Where a closure says whether it is a C function, and the opcodes that index a register (64-bit Lua 5.1). */
#define OP_GETTABLE 6
#define OP_SELF 11


/* Pushes the value in the register that the calling Lua instruction (a GETTABLE or SELF) indexes; 0 when there is none. */
static int push_indexed(lua_State *L)
{
    char *ci = *(char **)((char *)L + OFF_L_CI);
    char *caller = ci - SIZEOF_CI;
    char *func, *reg, **top;
    const uint32_t *pc;
    uint32_t i;
    int op;
    if (caller < *(char **)((char *)L + OFF_L_BASE_CI))
        return 0;
    func = *(char **)(caller + OFF_CI_FUNC);
    if (*(int *)(func + OFF_TV_TT) != LUA_TFUNCTION || (*(char **)func)[OFF_CL_ISC])
        return 0;
    pc = *(const uint32_t **)(caller + OFF_CI_SAVEDPC);
    if (pc == NULL)
        return 0;
    i = pc[-1];
    op = (int)(i & 0x3f);
    if (op != OP_GETTABLE && op != OP_SELF)
        return 0;
    reg = *(char **)(caller + OFF_CI_BASE) + (size_t)((i >> 23) & 0x1ff) * SIZEOF_TVALUE;
    if (reg >= *(char **)(caller + OFF_CI_TOP))
        return 0;
    top = (char **)((char *)L + OFF_L_TOP);
    memcpy(*top, reg, SIZEOF_TVALUE);
    *top += SIZEOF_TVALUE;
    return 1;
}

/* Pushes the instance of class cls being indexed (its methods table at 1 missed) and returns 1; else 0, nothing pushed. */
static int push_receiver(lua_State *L, int cls)
{
    if (!push_indexed(L))
        return 0;
    if (lua_type(L, -1) == LUA_TUSERDATA && lua_getmetatable(L, -1)) {
        int same = lua_rawequal(L, -1, cls);
        lua_pop(L, 1);
        if (same)
            return 1;
    }
    lua_pop(L, 1);
    return 0;
}

static const char *class_name(lua_State *L, int cls)
{
    const char *name;
    lua_rawgeti(L, cls, SLOT_NAME);
    name = lua_tostring(L, -1);
    lua_pop(L, 1);
    return name ? name : "object";
}

/* Calls the accessor found in slot `slot` of the class chain starting at cls (stack index). */
static int find_in_slot(lua_State *L, int cls, int slot, int key)
{
    lua_pushvalue(L, cls);
    for (;;) {
        int c = lua_gettop(L);
        lua_rawgeti(L, c, slot);
        if (lua_istable(L, -1)) {
            lua_pushvalue(L, key);
            lua_rawget(L, -2);
            if (!lua_isnil(L, -1)) {
                lua_replace(L, c);
                lua_settop(L, c);
                return 1;
            }
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        lua_rawgeti(L, c, SLOT_BASE);
        if (!lua_istable(L, -1)) {
            lua_settop(L, c - 1);
            return 0;
        }
        lua_replace(L, c);
    }
}

/* A raw member of the class chain (set by a script after registration); pushes it and returns 1, else 0. */
static int late_member(lua_State *L, int cls)
{
    lua_pushvalue(L, cls);
    while (lua_istable(L, -1)) {
        lua_pushvalue(L, 2);
        lua_rawget(L, -2);
        if (!lua_isnil(L, -1)) {
            lua_remove(L, -2);
            return 1;
        }
        lua_pop(L, 1);
        lua_rawgeti(L, -1, SLOT_BASE);
        lua_remove(L, -2);
    }
    lua_pop(L, 1);
    return 0;
}

#define MEMBER_NONE 0
#define MEMBER_VALUE 1    /* the value itself is pushed */
#define MEMBER_GETTER 2   /* getter(obj) */
#define MEMBER_INDEXER 3  /* indexer(obj, key) */

/* What key (at 2) names on instances of cls, apart from the methods table: pushes the accessor or value. */
static int find_member(lua_State *L, int cls)
{
    if (lua_type(L, 2) == LUA_TNUMBER) {
        lua_rawgeti(L, cls, SLOT_FGETI);
        if (lua_isfunction(L, -1))
            return MEMBER_INDEXER;
        lua_pop(L, 1);
        return MEMBER_NONE;
    }
    lua_rawgeti(L, cls, SLOT_FGET);
    if (lua_istable(L, -1)) {
        lua_pushvalue(L, 2);
        lua_rawget(L, -2);
        if (!lua_isnil(L, -1)) {
            lua_remove(L, -2);
            return MEMBER_GETTER;
        }
        lua_pop(L, 1);
    }
    lua_pop(L, 1);
    if (late_member(L, cls))
        return MEMBER_VALUE;
    lua_rawgeti(L, cls, SLOT_FGETK);
    if (lua_isfunction(L, -1))
        return MEMBER_INDEXER;
    lua_pop(L, 1);
    return MEMBER_NONE;
}

/* Calls the accessor below the instance on top. */
static int call_member(lua_State *L, int kind)
{
    if (kind == MEMBER_INDEXER) {
        lua_pushvalue(L, 2);
        lua_call(L, 2, 1);
    } else {
        lua_call(L, 1, 1);
    }
    return 1;
}

/* Pushes what the flat methods table of cls holds under key 2 and returns 1; else 0, nothing pushed. */
static int find_method(lua_State *L, int cls)
{
    lua_rawgeti(L, cls, SLOT_METHODS);
    if (lua_istable(L, -1)) {
        lua_pushvalue(L, 2);
        lua_rawget(L, -2);
        if (!lua_isnil(L, -1)) {
            lua_remove(L, -2);
            return 1;
        }
        lua_pop(L, 1);
    }
    lua_pop(L, 1);
    return 0;
}

/* __index of instances as a function: the flat methods table, then accessors. */
static int vx_index(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    int kind;
    if (lua_type(L, 2) != LUA_TNUMBER && find_method(L, cls))
        return 1;
    kind = find_member(L, cls);
    if (kind == MEMBER_NONE || kind == MEMBER_VALUE)
        return kind == MEMBER_VALUE;
    lua_pushvalue(L, 1);
    return call_member(L, kind);
}

/* __index of a methods table (a miss of the VM's raw read): accessors, called on the indexed instance. */
static int vx_mindex(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    int kind = find_member(L, cls);
    if (kind == MEMBER_NONE || kind == MEMBER_VALUE)
        return kind == MEMBER_VALUE;
    if (!push_receiver(L, cls))
        return luaL_error(L, "%s of %s can only be read on the object itself (not through another table or from C)",
            lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : "an index", class_name(L, cls));
    return call_member(L, kind);
}

static int vx_newindex(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    if (lua_type(L, 2) == LUA_TNUMBER) {
        lua_rawgeti(L, cls, SLOT_FSETI);
        if (lua_isfunction(L, -1)) {
            lua_pushvalue(L, 1);
            lua_pushvalue(L, 2);
            lua_pushvalue(L, 3);
            lua_call(L, 3, 0);
            return 0;
        }
        return luaL_error(L, "%s has no indexer to set", class_name(L, cls));
    }
    lua_rawgeti(L, cls, SLOT_FSET);
    if (lua_istable(L, -1)) {
        lua_pushvalue(L, 2);
        lua_rawget(L, -2);
        if (!lua_isnil(L, -1)) {
            lua_pushvalue(L, 1);
            lua_pushvalue(L, 3);
            lua_call(L, 2, 0);
            return 0;
        }
    }
    if (lua_type(L, 2) == LUA_TSTRING)
        return luaL_error(L, "field or property %s of %s does not exist or is read-only", lua_tostring(L, 2), class_name(L, cls));
    return luaL_error(L, "cannot set a field of %s", class_name(L, cls));
}

/* __index of a class table itself: static getters along the chain, then members of the bases. */
static int vx_sindex(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    if (find_in_slot(L, cls, SLOT_SGET, 2)) {
        lua_pushvalue(L, 1);
        lua_call(L, 1, 1);
        return 1;
    }
    if (find_method(L, cls))
        return 1;
    /* Constructors are not inherited: a class without its own does not make its base's objects. */
    if (lua_type(L, 2) == LUA_TSTRING && strcmp(lua_tostring(L, 2), "New") == 0)
        return 0;
    lua_rawgeti(L, cls, SLOT_BASE);
    while (lua_istable(L, -1)) {
        int c = lua_gettop(L);
        lua_pushvalue(L, 2);
        lua_rawget(L, c);
        if (!lua_isnil(L, -1))
            return 1;
        lua_pop(L, 1);
        lua_rawgeti(L, c, SLOT_BASE);
        lua_replace(L, c);
    }
    return 0;
}

static int vx_snewindex(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    if (find_in_slot(L, cls, SLOT_SSET, 2)) {
        lua_pushvalue(L, 1);
        lua_pushvalue(L, 3);
        lua_call(L, 2, 0);
        return 0;
    }
    if (lua_type(L, 2) == LUA_TSTRING)
        return luaL_error(L, "static field or property %s of %s does not exist or is read-only", lua_tostring(L, 2), class_name(L, cls));
    return luaL_error(L, "cannot set a field of %s", class_name(L, cls));
}

/* __call of a class table: T(...) is T.New(...). */
static int vx_call(lua_State *L)
{
    int cls = lua_upvalueindex(1);
    lua_pushliteral(L, "New");
    lua_rawget(L, cls);
    if (!lua_isfunction(L, -1))
        return luaL_error(L, "%s has no constructor", class_name(L, cls));
    lua_replace(L, 1);
    lua_call(L, lua_gettop(L) - 1, LUA_MULTRET);
    return lua_gettop(L);
}

static int abs_index(lua_State *L, int idx)
{
    return idx < 0 && idx > LUA_REGISTRYINDEX ? lua_gettop(L) + idx + 1 : idx;
}

/* Sets the metamethods of class table at idx and gives it a static metatable. */
VX_EXPORT void vx_setupclass(lua_State *L, int idx, vx_gcqueue *q)
{
    int cls = abs_index(L, idx);
    lua_pushliteral(L, "__index");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_index, 1);
    lua_rawset(L, cls);
    lua_pushliteral(L, "__newindex");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_newindex, 1);
    lua_rawset(L, cls);
    lua_pushliteral(L, "__gc");
    vx_pushgc(L, q);
    lua_rawset(L, cls);

    lua_createtable(L, 0, 3);
    lua_pushliteral(L, "__index");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_sindex, 1);
    lua_rawset(L, -3);
    lua_pushliteral(L, "__newindex");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_snewindex, 1);
    lua_rawset(L, -3);
    lua_pushliteral(L, "__call");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_call, 1);
    lua_rawset(L, -3);
    lua_setmetatable(L, cls);
}

/* Copies the pairs of the table at from into the table at to (string keys only when strings is set). */
static void copy_pairs(lua_State *L, int from, int to, int strings)
{
    lua_pushnil(L);
    while (lua_next(L, from)) {
        if (!strings || lua_type(L, -2) == LUA_TSTRING) {
            lua_pushvalue(L, -2);
            lua_insert(L, -2);
            lua_rawset(L, to);
        } else {
            lua_pop(L, 1);
        }
    }
}

/* A new table at slot of cls: the base's table at that slot, then the class's own table at own. */
static void flatten_slot(lua_State *L, int cls, int base, int slot, int own)
{
    int t;
    lua_newtable(L);
    t = lua_gettop(L);
    if (base) {
        lua_rawgeti(L, base, slot);
        if (lua_istable(L, -1))
            copy_pairs(L, lua_gettop(L), t, 0);
        lua_pop(L, 1);
    }
    lua_rawgeti(L, cls, own);
    if (lua_istable(L, -1))
        copy_pairs(L, lua_gettop(L), t, 0);
    lua_pop(L, 1);
    lua_rawseti(L, cls, slot);
}

/* The class's own function at own, else the base's flat one at slot. */
static void flatten_function(lua_State *L, int cls, int base, int slot, int own)
{
    lua_rawgeti(L, cls, own);
    if (!lua_isfunction(L, -1) && base) {
        lua_pop(L, 1);
        lua_rawgeti(L, base, slot);
    }
    lua_rawseti(L, cls, slot);
}

/*
 * Folds the members of the bases (flattened before) into the class at idx: its methods table (the raw members of
 * the chain, the class's own last) and its flat accessor tables. Run again whenever a class of the chain changes.
 */
VX_EXPORT void vx_flatten(lua_State *L, int idx)
{
    int cls = abs_index(L, idx);
    int top = lua_gettop(L);
    int base = 0, m;
    lua_rawgeti(L, cls, SLOT_BASE);
    if (lua_istable(L, -1))
        base = lua_gettop(L);

    lua_newtable(L);
    m = lua_gettop(L);
    if (base) {
        lua_rawgeti(L, base, SLOT_METHODS);
        if (lua_istable(L, -1))
            copy_pairs(L, lua_gettop(L), m, 1);
        lua_pop(L, 1);
    }
    copy_pairs(L, cls, m, 1);
    /* Constructors are not inherited: a class without its own does not make its base's objects. */
    lua_pushliteral(L, "New");
    lua_rawget(L, cls);
    if (lua_isnil(L, -1)) {
        lua_pushliteral(L, "New");
        lua_pushnil(L);
        lua_rawset(L, m);
    }
    lua_pop(L, 1);
    lua_pushliteral(L, "__index");
    lua_pushnil(L);
    lua_rawset(L, m);
    lua_pushliteral(L, "__newindex");
    lua_pushnil(L);
    lua_rawset(L, m);
    /* a miss of the methods table: the accessors */
    lua_createtable(L, 0, 1);
    lua_pushliteral(L, "__index");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, vx_mindex, 1);
    lua_rawset(L, -3);
    lua_setmetatable(L, m);
    lua_pushvalue(L, m);
    lua_rawseti(L, cls, SLOT_METHODS);

    flatten_slot(L, cls, base, SLOT_FGET, SLOT_GET);
    flatten_slot(L, cls, base, SLOT_FSET, SLOT_SET);
    flatten_function(L, cls, base, SLOT_FGETI, SLOT_GETI);
    flatten_function(L, cls, base, SLOT_FSETI, SLOT_SETI);
    flatten_function(L, cls, base, SLOT_FGETK, SLOT_GETK);

    lua_pushliteral(L, "__index");
    if (raw_methods == 1) {
        lua_pushvalue(L, m);
    } else {
        lua_pushvalue(L, cls);
        lua_pushcclosure(L, vx_index, 1);
    }
    lua_rawset(L, cls);
    lua_settop(L, top);
}

/* Whether instances read methods raw (1) or through vx_index (0). */
VX_EXPORT int vx_rawmethods(void)
{
    return raw_methods == 1;
}

/* ---- checking the frame layout ---------------------------------------------- */

static int probe_const(lua_State *L)
{
    lua_pushvalue(L, lua_upvalueindex(1));
    return 1;
}

/* A methods-table miss of the probe class: "g" answers the receiver found, "m" a function answering it. */
static int probe_index(lua_State *L)
{
    const char *k = lua_tostring(L, 2);
    if (!push_receiver(L, lua_upvalueindex(1)))
        lua_pushnil(L);
    if (k != NULL && strcmp(k, "m") == 0)
        lua_pushcclosure(L, probe_const, 1);
    return 1;
}

static int probe_getfield(lua_State *L)
{
    lua_getfield(L, 1, "g");
    return 1;
}

static const char probe_code[] =
    "local u, getfield = ...\n"
    "local a, b, c = 1, 2, 3\n"
    "local r1 = u.g\n"
    "local function inner(x, y, z, w) local q = w return q.g, q:m() end\n"
    "local r2, r3 = inner(a, b, c, u)\n"
    "local t = setmetatable({}, { __index = u })\n"
    "local r4 = t.g\n"
    "local r5 = getfield(u)\n"
    "return r1 == u and r2 == u and r3 == u and r4 == nil and r5 == nil\n";

static int probe_upvalues(lua_State *L)
{
    char *cl = **(char ***)(*(char **)((char *)L + OFF_L_CI) + OFF_CI_FUNC);
    lua_pushboolean(L, cl[OFF_CL_ISC] == 1 && cl[OFF_CL_ISC + 1] == 2
        && *(int *)(cl + OFF_CC_UPVALUE + OFF_TV_TT) == LUA_TLIGHTUSERDATA
        && *(void **)(cl + OFF_CC_UPVALUE) == lua_touserdata(L, lua_upvalueindex(1))
        && *(void **)(cl + OFF_CC_UPVALUE + SIZEOF_TVALUE) == lua_touserdata(L, lua_upvalueindex(2)));
    return 1;
}

/* Whether the trampoline can read its closure's upvalues in place, tried on a probe closure. */
static int check_upvalues(lua_State *L, vx_host *h)
{
    static int a, b;
    int ok = 0;
    lua_pushlightuserdata(L, &a);
    lua_pushlightuserdata(L, &b);
    lua_pushcclosure(L, probe_upvalues, 2);
    release(h, L);
    if (lua_pcall(L, 0, 1, 0) == 0)
        ok = lua_toboolean(L, -1);
    hold(h, L);
    lua_pop(L, 1);
    return ok;
}

/* Whether push_indexed finds the indexed instance in this build of Lua, tried on a probe class. */
static int check_receiver(lua_State *L, vx_host *h)
{
    char *ci = *(char **)((char *)L + OFF_L_CI);
    char *base_ci = *(char **)((char *)L + OFF_L_BASE_CI);
    char *end_ci = *(char **)((char *)L + OFF_L_END_CI);
    int top = lua_gettop(L), ok = 0, cls, m;
    if (base_ci == NULL || ci < base_ci || ci >= end_ci || (ci - base_ci) % SIZEOF_CI != 0)
        return 0;
    lua_newtable(L);
    cls = lua_gettop(L);
    lua_newtable(L);
    m = lua_gettop(L);
    lua_createtable(L, 0, 1);
    lua_pushliteral(L, "__index");
    lua_pushvalue(L, cls);
    lua_pushcclosure(L, probe_index, 1);
    lua_rawset(L, -3);
    lua_setmetatable(L, m);
    lua_pushliteral(L, "__index");
    lua_pushvalue(L, m);
    lua_rawset(L, cls);
    if (luaL_loadbuffer(L, probe_code, sizeof probe_code - 1, "=probe") == 0) {
        lua_newuserdata(L, 1);
        lua_pushvalue(L, cls);
        lua_setmetatable(L, -2);
        lua_pushcfunction(L, probe_getfield);
        release(h, L);
        if (lua_pcall(L, 2, 1, 0) == 0)
            ok = lua_toboolean(L, -1);
        hold(h, L);
    }
    lua_settop(L, top);
    return ok;
}

/* ---- error handler ------------------------------------------------------ */

/* Message handler of protected calls from the host: message plus traceback. */
/* The text of an error object that is no string: its __tostring, else a text under "message" or "msg". */
static int error_text(lua_State *L, int idx)
{
    static const char *const fields[] = { "message", "msg" };
    int i;
    if (luaL_callmeta(L, idx, "__tostring")) {
        if (lua_isstring(L, -1))
            return 1;
        lua_pop(L, 1);
    }
    if (!lua_istable(L, idx))
        return 0;
    for (i = 0; i < 2; i++) {
        lua_pushstring(L, fields[i]);
        lua_rawget(L, idx);
        if (lua_type(L, -1) == LUA_TSTRING)
            return 1;
        lua_pop(L, 1);
    }
    return 0;
}

static int vx_traceback(lua_State *L)
{
    if (!lua_isstring(L, 1)) {
        if (error_text(L, 1))
            lua_replace(L, 1);
        else {
            lua_pushfstring(L, "(error object is a %s value)", luaL_typename(L, 1));
            lua_replace(L, 1);
        }
    }
    lua_getfield(L, LUA_GLOBALSINDEX, "debug");
    if (!lua_istable(L, -1)) {
        lua_pop(L, 1);
        return 1;
    }
    lua_getfield(L, -1, "traceback");
    if (!lua_isfunction(L, -1)) {
        lua_pop(L, 2);
        return 1;
    }
    lua_pushvalue(L, 1);
    lua_pushinteger(L, 2);
    lua_call(L, 2, 1);
    return 1;
}

VX_EXPORT lua_CFunction vx_traceback_fn(void)
{
    return vx_traceback;
}

/* ---- value types -------------------------------------------------------- */

static const char *const vec_keys[] = { "x", "y", "z", "w" };
static const char *const col_keys[] = { "r", "g", "b", "a" };

/* Pushes a table of n floats under the keys of `kind` (0: xyzw, 1: rgba), with the metatable ref if > 0. */
VX_EXPORT void vx_pushvalue(lua_State *L, int kind, int n, const float *v, int metaref)
{
    const char *const *keys = kind ? col_keys : vec_keys;
    int i;
    lua_createtable(L, 0, n);
    for (i = 0; i < n; i++) {
        lua_pushstring(L, keys[i]);
        lua_pushnumber(L, v[i]);
        lua_rawset(L, -3);
    }
    if (metaref > 0) {
        lua_rawgeti(L, LUA_REGISTRYINDEX, metaref);
        lua_setmetatable(L, -2);
    }
}

/* Reads n floats of the table at idx; missing keys give `missing`. Returns 0 when idx is no table. */
VX_EXPORT int vx_tovalue(lua_State *L, int idx, int kind, int n, float *out, float missing)
{
    const char *const *keys = kind ? col_keys : vec_keys;
    int i;
    if (!lua_istable(L, idx))
        return 0;
    if (idx < 0 && idx > LUA_REGISTRYINDEX)
        idx = lua_gettop(L) + idx + 1;
    for (i = 0; i < n; i++) {
        lua_pushstring(L, keys[i]);
        lua_rawget(L, idx);
        out[i] = lua_isnumber(L, -1) ? (float)lua_tonumber(L, -1) : (kind == 1 && i == 3 ? 1.0f : missing);
        lua_pop(L, 1);
    }
    return 1;
}

/* ---- struct ------------------------------------------------------------- */
/*
 * Binary packing with the classic format letters:
 *   > big endian, < little endian, ! [n] alignment (default: native), space ignored
 *   x pad byte, b/B char, h/H short, l/L long, T size_t, i/I [n] int of n bytes (default int),
 *   f float, d double, s zero-terminated string, c [n] n chars (c0: length from the previous value)
 */

typedef struct {
    int little;
    int align;
} pk_state;

static int host_little(void)
{
    const int one = 1;
    return *(const char *)&one == 1;
}

static int pk_digit(int c)
{
    return c >= '0' && c <= '9';
}

static size_t pk_num(const char **fmt, size_t dflt)
{
    size_t a;
    if (!pk_digit(**fmt))
        return dflt;
    a = 0;
    do {
        a = a * 10 + (size_t)(*((*fmt)++) - '0');
    } while (pk_digit(**fmt) && a < ((size_t)1 << 24));
    return a;
}

#define PK_MAXINT ((int)sizeof(lua_Number) > 8 ? (int)sizeof(lua_Number) : 8)
#define PK_MAXALIGN 8

static size_t pk_optsize(lua_State *L, char opt, const char **fmt)
{
    switch (opt) {
    case 'B': case 'b': return 1;
    case 'H': case 'h': return sizeof(short);
    case 'L': case 'l': return sizeof(long);
    case 'T': return sizeof(size_t);
    case 'f': return sizeof(float);
    case 'd': return sizeof(double);
    case 'x': return 1;
    case 'c': return pk_num(fmt, 1);
    case 'i': case 'I': {
        size_t sz = pk_num(fmt, sizeof(int));
        if (sz > (size_t)PK_MAXINT)
            luaL_error(L, "integral size %d is larger than limit of %d", (int)sz, PK_MAXINT);
        return sz;
    }
    default: return 0;
    }
}

static int pk_gettoalign(size_t len, pk_state *h, int opt, size_t size)
{
    size_t align = size;
    if (opt == 's' || opt == 'c' || opt == 'x')
        return 0;
    if (align <= 1 || h->align == 1)
        return 0;
    if (align > (size_t)h->align)
        align = (size_t)h->align;
    if ((align & (align - 1)) != 0)
        return 0;
    return (int)((align - (len & (align - 1))) & (align - 1));
}

static void pk_control(lua_State *L, int opt, const char **fmt, pk_state *h)
{
    switch (opt) {
    case ' ': return;
    case '>': h->little = 0; return;
    case '<': h->little = 1; return;
    case '!': {
        int a = (int)pk_num(fmt, PK_MAXALIGN);
        if (a <= 0 || (a & (a - 1)) != 0)
            luaL_error(L, "alignment %d is not a power of 2", a);
        h->align = a;
        return;
    }
    default: {
        const char *msg = lua_pushfstring(L, "invalid format option '%c'", opt);
        luaL_argerror(L, 1, msg);
    }
    }
}

static void pk_putint(luaL_Buffer *b, lua_Number n, int little, size_t size)
{
    unsigned char buf[PK_MAXINT];
    unsigned long long value;
    size_t i;
    if (n < 0)
        value = (unsigned long long)(long long)n;
    else
        value = (unsigned long long)n;
    for (i = 0; i < size; i++) {
        unsigned char byte = (unsigned char)(i < 8 ? (value >> (8 * i)) & 0xff : (n < 0 ? 0xff : 0));
        buf[little ? i : size - 1 - i] = byte;
    }
    luaL_addlstring(b, (const char *)buf, size);
}

static void pk_putbytes(luaL_Buffer *b, const void *p, size_t size, int little)
{
    const unsigned char *src = (const unsigned char *)p;
    size_t i;
    if (little == host_little()) {
        luaL_addlstring(b, (const char *)src, size);
        return;
    }
    for (i = 0; i < size; i++)
        luaL_addchar(b, (char)src[size - 1 - i]);
}

static int st_pack(lua_State *L)
{
    luaL_Buffer b;
    pk_state h;
    const char *fmt = luaL_checkstring(L, 1);
    int arg = 2;
    size_t total = 0;
    h.little = host_little();
    h.align = 1;
    lua_pushnil(L); /* reserve a stack slot so that arguments keep their indices */
    luaL_buffinit(L, &b);
    while (*fmt != '\0') {
        int opt = *fmt++;
        size_t size = pk_optsize(L, (char)opt, &fmt);
        int toalign = pk_gettoalign(total, &h, opt, size);
        total += (size_t)toalign;
        while (toalign-- > 0)
            luaL_addchar(&b, '\0');
        switch (opt) {
        case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I': {
            lua_Number n = luaL_checknumber(L, arg++);
            pk_putint(&b, n, h.little, size);
            break;
        }
        case 'x':
            luaL_addchar(&b, '\0');
            break;
        case 'f': {
            float f = (float)luaL_checknumber(L, arg++);
            pk_putbytes(&b, &f, sizeof f, h.little);
            break;
        }
        case 'd': {
            double d = (double)luaL_checknumber(L, arg++);
            pk_putbytes(&b, &d, sizeof d, h.little);
            break;
        }
        case 'c': case 's': {
            size_t l;
            const char *s = luaL_checklstring(L, arg++, &l);
            if (opt == 'c') {
                if (size == 0)
                    size = l;
                luaL_argcheck(L, l >= size, arg - 1, "string too short");
                luaL_addlstring(&b, s, size);
            } else {
                luaL_argcheck(L, strlen(s) == l, arg - 1, "string contains zeros");
                luaL_addlstring(&b, s, l);
                luaL_addchar(&b, '\0');
                size = l + 1;
            }
            break;
        }
        default:
            pk_control(L, opt, &fmt, &h);
        }
        total += size;
    }
    luaL_pushresult(&b);
    return 1;
}

static lua_Number pk_getint(const unsigned char *buf, int little, int issigned, size_t size)
{
    unsigned long long value = 0;
    size_t i;
    size_t limit = size < 8 ? size : 8;
    for (i = 0; i < limit; i++) {
        unsigned char byte = buf[little ? i : size - 1 - i];
        value |= (unsigned long long)byte << (8 * i);
    }
    if (issigned) {
        if (size < 8) {
            unsigned long long mask = 1ULL << (size * 8 - 1);
            long long v = (long long)((value ^ mask) - mask);
            return (lua_Number)v;
        }
        return (lua_Number)(long long)value;
    }
    return (lua_Number)value;
}

static void pk_getbytes(void *dst, const unsigned char *src, size_t size, int little)
{
    unsigned char *d = (unsigned char *)dst;
    size_t i;
    if (little == host_little()) {
        memcpy(d, src, size);
        return;
    }
    for (i = 0; i < size; i++)
        d[i] = src[size - 1 - i];
}

static int st_unpack(lua_State *L)
{
    pk_state h;
    const char *fmt = luaL_checkstring(L, 1);
    size_t ld;
    const unsigned char *data = (const unsigned char *)luaL_checklstring(L, 2, &ld);
    size_t pos = (size_t)luaL_optinteger(L, 3, 1) - 1;
    int n = 0;
    h.little = host_little();
    h.align = 1;
    luaL_argcheck(L, pos <= ld, 3, "offset out of range");
    while (*fmt) {
        int opt = *fmt++;
        size_t size = pk_optsize(L, (char)opt, &fmt);
        pos += (size_t)pk_gettoalign(pos, &h, opt, size);
        luaL_argcheck(L, size <= ld && pos <= ld - size, 2, "data string too short");
        luaL_checkstack(L, 2, "too many results");
        switch (opt) {
        case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I': {
            int issigned = opt == 'b' || opt == 'h' || opt == 'l' || opt == 'i';
            lua_pushnumber(L, pk_getint(data + pos, h.little, issigned, size));
            n++;
            break;
        }
        case 'x':
            break;
        case 'f': {
            float f;
            pk_getbytes(&f, data + pos, sizeof f, h.little);
            lua_pushnumber(L, f);
            n++;
            break;
        }
        case 'd': {
            double d;
            pk_getbytes(&d, data + pos, sizeof d, h.little);
            lua_pushnumber(L, d);
            n++;
            break;
        }
        case 'c':
            if (size == 0) {
                if (n == 0 || !lua_isnumber(L, -1))
                    luaL_error(L, "format 'c0' needs a previous size");
                size = (size_t)lua_tonumber(L, -1);
                lua_pop(L, 1);
                n--;
                luaL_argcheck(L, size <= ld && pos <= ld - size, 2, "data string too short");
            }
            lua_pushlstring(L, (const char *)data + pos, size);
            n++;
            break;
        case 's': {
            const unsigned char *e = (const unsigned char *)memchr(data + pos, '\0', ld - pos);
            if (e == NULL)
                luaL_error(L, "unfinished string in data");
            size = (size_t)(e - (data + pos)) + 1;
            lua_pushlstring(L, (const char *)data + pos, size - 1);
            n++;
            break;
        }
        default:
            pk_control(L, opt, &fmt, &h);
        }
        pos += size;
    }
    lua_pushinteger(L, (lua_Integer)pos + 1);
    return n + 1;
}

static int st_size(lua_State *L)
{
    pk_state h;
    const char *fmt = luaL_checkstring(L, 1);
    size_t pos = 0;
    h.little = host_little();
    h.align = 1;
    while (*fmt) {
        int opt = *fmt++;
        size_t size = pk_optsize(L, (char)opt, &fmt);
        pos += (size_t)pk_gettoalign(pos, &h, opt, size);
        if (opt == 's')
            luaL_argerror(L, 1, "options 's' has no fixed size");
        else if (opt == 'c' && size == 0)
            luaL_argerror(L, 1, "options 'c0' has no fixed size");
        if (!(opt == 'b' || opt == 'B' || opt == 'h' || opt == 'H' || opt == 'l' || opt == 'L' || opt == 'T' ||
              opt == 'i' || opt == 'I' || opt == 'f' || opt == 'd' || opt == 'c' || opt == 'x'))
            pk_control(L, opt, &fmt, &h);
        pos += size;
    }
    lua_pushinteger(L, (lua_Integer)pos);
    return 1;
}

static const luaL_Reg struct_funcs[] = {
    { "pack", st_pack },
    { "unpack", st_unpack },
    { "size", st_size },
    { NULL, NULL }
};

VX_EXPORT int luaopen_struct(lua_State *L)
{
    luaL_register(L, "struct", struct_funcs);
    return 1;
}

/* ---- create_cfg_ud ------------------------------------------------------ */

static int vx_create_cfg_ud(lua_State *L)
{
    int t = lua_type(L, 1);
    luaL_argcheck(L, t == LUA_TNIL || t == LUA_TTABLE || t == LUA_TNONE, 1, "nil or table expected");
    lua_newuserdata(L, 0);
    if (t == LUA_TTABLE) {
        lua_pushvalue(L, 1);
        lua_setmetatable(L, -2);
    }
    return 1;
}

VX_EXPORT lua_CFunction vx_create_cfg_ud_fn(void)
{
    return vx_create_cfg_ud;
}
