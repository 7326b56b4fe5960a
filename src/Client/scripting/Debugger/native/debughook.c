/*
 * The script debugger's hook, in C: it filters the runtime's hook events so that a script runs at (nearly) full
 * speed while the editor's breakpoints are elsewhere, and calls the debugger's Lua handler only for a line that
 * holds a breakpoint, or for every line while a step or a pause is under way.
 *
 * With breakpoints only, the hook watches calls and returns: the line hook is on only while the function running
 * was defined in a file with a breakpoint, between its first and last line. With nothing to stop for, no hook is
 * set at all.
 *
 * It is a Lua 5.1 C module ("zandebughook") for both PUC Lua 5.1 and LuaJIT, which share the C API used here and
 * export it from the runtime the process loaded; the few declarations it needs are below.
 */
#include <stddef.h>
#include <stdlib.h>
#include <string.h>

typedef struct lua_State lua_State;
typedef double lua_Number;
typedef int (*lua_CFunction)(lua_State *L);

#define LUA_IDSIZE 60
typedef struct lua_Debug {
    int event;
    const char *name;
    const char *namewhat;
    const char *what;
    const char *source;
    int currentline;
    int nups;
    int linedefined;
    int lastlinedefined;
    char short_src[LUA_IDSIZE];
    int i_ci;
} lua_Debug;
typedef void (*lua_Hook)(lua_State *L, lua_Debug *ar);

#define LUA_REGISTRYINDEX (-10000)
#define LUA_TNIL 0
#define LUA_TTABLE 5
#define LUA_TFUNCTION 6
#define LUA_TTHREAD 8
#define LUA_HOOKCALL 0
#define LUA_HOOKRET 1
#define LUA_HOOKLINE 2
#define LUA_HOOKTAILRET 4
#define LUA_MASKCALL (1 << LUA_HOOKCALL)
#define LUA_MASKRET (1 << LUA_HOOKRET)
#define LUA_MASKLINE (1 << LUA_HOOKLINE)

extern int lua_gettop(lua_State *L);
extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern int lua_type(lua_State *L, int idx);
extern int lua_toboolean(lua_State *L, int idx);
extern lua_Number lua_tonumber(lua_State *L, int idx);
extern const char *lua_tolstring(lua_State *L, int idx, size_t *len);
extern lua_State *lua_tothread(lua_State *L, int idx);
extern void lua_pushnil(lua_State *L);
extern void lua_pushinteger(lua_State *L, ptrdiff_t n);
extern void lua_pushstring(lua_State *L, const char *s);
extern void lua_pushcclosure(lua_State *L, lua_CFunction fn, int n);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern void lua_setfield(lua_State *L, int idx, const char *k);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern void lua_rawget(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern int lua_next(lua_State *L, int idx);
extern int lua_pcall(lua_State *L, int nargs, int nresults, int errfunc);
extern int lua_error(lua_State *L);
extern int lua_sethook(lua_State *L, lua_Hook func, int mask, int count);
extern int lua_gethookmask(lua_State *L);
extern const char *lua_getlocal(lua_State *L, const lua_Debug *ar, int n);
extern int lua_getstack(lua_State *L, int level, lua_Debug *ar);
extern int lua_getinfo(lua_State *L, const char *what, lua_Debug *ar);

/* A file with breakpoints: its chunk name ("@game/lua/...") and its breakpoint lines, ascending. */
typedef struct watched_file {
    char *source;
    int *lines;
    int count;
} watched_file;

enum mode { MODE_OFF, MODE_BREAKPOINTS, MODE_EVERY_LINE };

/* The breakpoints and the mode are the process's (one Lua state runs the game and its debugger); the hook runs
 * on the thread that owns that state. The handler is kept in each state's registry, under this address. */
static watched_file *files;
static int file_count;
static enum mode mode = MODE_OFF;
static const char handler_key = 'h';
/* LuaJIT: the handler hears of each call of a function that can hit, as ("call", 0); and since LuaJIT has one hook
 * for all threads and no return events for its built-in functions (pcall, resume, yield) nor for a function an
 * error leaves, the line hook stays on while a function that can hit may be below, and a resumed coroutine's stack
 * is looked at when it is resumed. */
static int luajit;

static void forget_files(void)
{
    for (int i = 0; i < file_count; i++) {
        free(files[i].source);
        free(files[i].lines);
    }
    free(files);
    files = NULL;
    file_count = 0;
}

static const watched_file *file_of(const char *source)
{
    if (source == NULL) {
        return NULL;
    }
    for (int i = 0; i < file_count; i++) {
        if (strcmp(files[i].source, source) == 0) {
            return &files[i];
        }
    }
    return NULL;
}

/* Whether a breakpoint line of the file lies in [first, last] (a main chunk, defined at 0, spans the file). */
static int holds_breakpoint(const watched_file *file, int first, int last)
{
    if (first <= 0) {
        return file->count > 0;
    }
    for (int i = 0; i < file->count; i++) {
        if (file->lines[i] >= first && file->lines[i] <= last) {
            return 1;
        }
        if (file->lines[i] > last) {
            break;
        }
    }
    return 0;
}

static int has_line(const watched_file *file, int line)
{
    int lo = 0, hi = file->count - 1;
    while (lo <= hi) {
        int mid = (lo + hi) / 2;
        if (file->lines[mid] == line) {
            return 1;
        }
        if (file->lines[mid] < line) {
            lo = mid + 1;
        } else {
            hi = mid - 1;
        }
    }
    return 0;
}

/* Whether the function described by ar (after lua_getinfo "S") can hit a breakpoint. */
static int can_hit(lua_Debug *ar)
{
    const watched_file *file = file_of(ar->source);
    return file != NULL && holds_breakpoint(file, ar->linedefined, ar->lastlinedefined);
}

static void hook(lua_State *L, lua_Debug *ar);

/* Whether a thread's stack holds a function that can hit. */
static int stack_can_hit(lua_State *thread)
{
    lua_Debug frame;
    for (int level = 0; lua_getstack(thread, level, &frame); level++) {
        if (lua_getinfo(thread, "S", &frame) && can_hit(&frame)) {
            return 1;
        }
    }
    return 0;
}

/* Whether a native function being called (coroutine.resume) is given a coroutine that waits in a function that
 * can hit: it goes on there with no call event. */
static int resumes_where_it_can_hit(lua_State *L, lua_Debug *ar)
{
    int top = lua_gettop(L);
    int hit = 0;
    if (lua_getlocal(L, ar, 1) != NULL) {
        if (lua_type(L, -1) == LUA_TTHREAD) {
            lua_State *thread = lua_tothread(L, -1);
            hit = thread != L && stack_can_hit(thread);
        }
    }
    lua_settop(L, top);
    return hit;
}

static void set_mask(lua_State *L, int mask)
{
    if (mask != lua_gethookmask(L)) {
        lua_sethook(L, mask != 0 ? hook : NULL, mask, 0);
    }
}

/* The hook of a thread when nothing is known yet of the function it runs. */
static int base_mask(void)
{
    switch (mode) {
    case MODE_BREAKPOINTS:
        return LUA_MASKCALL;
    case MODE_EVERY_LINE:
        return LUA_MASKLINE;
    default:
        return 0;
    }
}

static void call_handler(lua_State *L, const char *event, int line)
{
    int top = lua_gettop(L);
    lua_pushlightuserdata(L, (void *)&handler_key);
    lua_rawget(L, LUA_REGISTRYINDEX);
    if (lua_type(L, -1) != LUA_TFUNCTION) {
        lua_settop(L, top);
        return;
    }
    lua_pushstring(L, event);
    lua_pushinteger(L, line);
    /* A failing handler must not unwind the script it watches: its error is dropped here. */
    lua_pcall(L, 2, 0, 0);
    lua_settop(L, top);
}

static void hook(lua_State *L, lua_Debug *ar)
{
    if (mode != MODE_BREAKPOINTS) {
        /* A thread whose hook is from an earlier mode takes the current one. */
        if (mode == MODE_EVERY_LINE && ar->event == LUA_HOOKLINE) {
            call_handler(L, "line", ar->currentline);
        } else {
            set_mask(L, base_mask());
        }
        return;
    }
    if (ar->event == LUA_HOOKLINE) {
        if (lua_getinfo(L, "S", ar) && ar->source != NULL) {
            const watched_file *file = file_of(ar->source);
            if (file != NULL && has_line(file, ar->currentline)) {
                call_handler(L, "line", ar->currentline);
            }
        }
        return;
    }
    int mask = lua_gethookmask(L);
    if (ar->event == LUA_HOOKCALL) {
        if (lua_getinfo(L, "S", ar) && can_hit(ar)) {
            set_mask(L, LUA_MASKCALL | LUA_MASKRET | LUA_MASKLINE);
            if (luajit) {
                call_handler(L, "call", 0);
            }
            return;
        }
        if (luajit && (mask & LUA_MASKLINE)) {
            /* The function that can hit may go on with no return event: its lines stay watched. */
            mask = LUA_MASKCALL | LUA_MASKRET | LUA_MASKLINE;
        } else if (mask & (LUA_MASKRET | LUA_MASKLINE)) {
            /* Called from a function that can hit (or above one): its line hook comes back on the return. */
            mask = LUA_MASKCALL | LUA_MASKRET;
        }
        if (luajit && ar->what != NULL && strcmp(ar->what, "C") == 0 && resumes_where_it_can_hit(L, ar)) {
            mask = LUA_MASKCALL | LUA_MASKRET | LUA_MASKLINE;
        }
    } else if (ar->event == LUA_HOOKRET || ar->event == LUA_HOOKTAILRET) {
        /* The function returned to is one level up; with none below it that can hit, returns are not watched. */
        lua_Debug below;
        mask = LUA_MASKCALL;
        for (int level = 1; lua_getstack(L, level, &below); level++) {
            if (lua_getinfo(L, "S", &below) && can_hit(&below)) {
                mask = LUA_MASKCALL | LUA_MASKRET | (level == 1 ? LUA_MASKLINE : 0);
                break;
            }
        }
    }
    set_mask(L, mask);
}

/* Whether a frame is the debugger's own (its chunk) or native code, which the line hook does not concern. */
static int is_debugger_or_native(const lua_Debug *ar)
{
    return ar->source == NULL || strcmp(ar->source, "=debugger") == 0 || strcmp(ar->what, "C") == 0;
}

/* Sets the hook of a thread for the current mode: with breakpoints, the line hook when the script function it
 * runs (the debugger's frames and native ones above it aside) can hit, and the return hook when one below can. */
static void apply(lua_State *thread)
{
    int mask = base_mask();
    if (mode == MODE_BREAKPOINTS) {
        lua_Debug frame;
        int running = 1;
        for (int level = 0; lua_getstack(thread, level, &frame); level++) {
            if (!lua_getinfo(thread, "S", &frame)) {
                continue;
            }
            if (running && is_debugger_or_native(&frame)) {
                continue;
            }
            if (can_hit(&frame)) {
                mask |= LUA_MASKRET | (running ? LUA_MASKLINE : 0);
                break;
            }
            running = 0;
        }
    }
    set_mask(thread, mask);
}

/* handler(fn): the Lua function called as fn("line", line) for the lines the hook passes on. */
static int l_handler(lua_State *L)
{
    lua_settop(L, 1);
    lua_pushlightuserdata(L, (void *)&handler_key);
    if (lua_type(L, 1) == LUA_TFUNCTION) {
        lua_pushvalue(L, 1);
    } else {
        lua_pushnil(L);
    }
    lua_rawset(L, LUA_REGISTRYINDEX);
    return 0;
}

static int fail(lua_State *L, const char *message)
{
    lua_pushstring(L, message);
    return lua_error(L);
}

static int compare_lines(const void *a, const void *b)
{
    int x = *(const int *)a, y = *(const int *)b;
    return (x > y) - (x < y);
}

/* breakpoints({ [source] = { line, ... } }): the breakpoints the hook looks for, replacing the earlier ones. */
static int l_breakpoints(lua_State *L)
{
    if (lua_type(L, 1) != LUA_TTABLE) {
        return fail(L, "breakpoints: a table { [source] = { line, ... } } is needed");
    }
    forget_files();
    int capacity = 0;
    lua_settop(L, 1);
    lua_pushnil(L);
    while (lua_next(L, 1) != 0) {
        size_t length = 0;
        const char *source = lua_type(L, -2) == 4 /* LUA_TSTRING */ ? lua_tolstring(L, -2, &length) : NULL;
        if (source != NULL && lua_type(L, -1) == LUA_TTABLE) {
            if (file_count == capacity) {
                capacity = capacity == 0 ? 4 : capacity * 2;
                watched_file *grown = realloc(files, sizeof(watched_file) * (size_t)capacity);
                if (grown == NULL) {
                    lua_settop(L, 0);
                    forget_files();
                    return fail(L, "breakpoints: out of memory");
                }
                files = grown;
            }
            watched_file *file = &files[file_count];
            file->source = malloc(length + 1);
            file->lines = NULL;
            file->count = 0;
            if (file->source == NULL) {
                lua_settop(L, 0);
                forget_files();
                return fail(L, "breakpoints: out of memory");
            }
            memcpy(file->source, source, length + 1);
            file_count++;
            int table = lua_gettop(L);
            int lines_capacity = 0;
            lua_pushnil(L);
            while (lua_next(L, table) != 0) {
                int line = (int)lua_tonumber(L, -1);
                if (line > 0) {
                    if (file->count == lines_capacity) {
                        lines_capacity = lines_capacity == 0 ? 4 : lines_capacity * 2;
                        int *grown = realloc(file->lines, sizeof(int) * (size_t)lines_capacity);
                        if (grown == NULL) {
                            lua_settop(L, 0);
                            forget_files();
                            return fail(L, "breakpoints: out of memory");
                        }
                        file->lines = grown;
                    }
                    file->lines[file->count++] = line;
                }
                lua_settop(L, table + 1);
            }
            qsort(file->lines, (size_t)file->count, sizeof(int), compare_lines);
        }
        lua_settop(L, 2);
    }
    return 0;
}

/* mode(name [, luajit]): "off", "breakpoints" or "lines" (every line, for a step or a pause), and whether the
 * runtime is LuaJIT (see luajit above). Threads take it from hook(). */
static int l_mode(lua_State *L)
{
    const char *name = lua_tolstring(L, 1, NULL);
    if (name == NULL) {
        return fail(L, "mode: \"off\", \"breakpoints\" or \"lines\" is needed");
    }
    if (strcmp(name, "off") == 0) {
        mode = MODE_OFF;
    } else if (strcmp(name, "breakpoints") == 0) {
        mode = MODE_BREAKPOINTS;
    } else if (strcmp(name, "lines") == 0) {
        mode = MODE_EVERY_LINE;
    } else {
        return fail(L, "mode: \"off\", \"breakpoints\" or \"lines\" is needed");
    }
    luajit = lua_type(L, 2) != LUA_TNIL && lua_toboolean(L, 2);
    return 0;
}

/* hook([thread]): sets the current mode's hook on a thread (else the calling one). */
static int l_hook(lua_State *L)
{
    apply(lua_type(L, 1) == LUA_TTHREAD ? lua_tothread(L, 1) : L);
    return 0;
}

int luaopen_zandebughook(lua_State *L)
{
    lua_createtable(L, 0, 4);
    lua_pushcclosure(L, l_handler, 0);
    lua_setfield(L, -2, "handler");
    lua_pushcclosure(L, l_breakpoints, 0);
    lua_setfield(L, -2, "breakpoints");
    lua_pushcclosure(L, l_mode, 0);
    lua_setfield(L, -2, "mode");
    lua_pushcclosure(L, l_hook, 0);
    lua_setfield(L, -2, "hook");
    return 1;
}
