namespace ZanClient.Manager;

/// <summary>The debugger's Lua side: breakpoints, the hook, and everything a paused game answers.</summary>
public sealed partial class ScriptDebugger
{
    /// <summary>The chunk name of the agent, whose own lines are never stopped in.</summary>
    public const string AgentChunkName = "=debugger";

    // The hook is the native one ("zandebughook"): it stays off while there is nothing to stop for. With
    // breakpoints it watches calls, turns the line hook on only inside functions whose lines hold a breakpoint
    // (and returns below them, to turn it on again on the way back), and calls the handler here only for a
    // breakpoint's line; stepping and a pause request pass every line here until they stop.
    internal const string AgentChunk = """
        local bridge = ZanClient.Manager.ScriptDebugBridge
        local decode = require("cjson").decode
        local native = require("zandebughook")
        local getinfo, getlocal, getupvalue = debug.getinfo, debug.getlocal, debug.getupvalue
        local traceback = debug.traceback
        local jit = rawget(_G, "jit")
        local root = bridge.Root()
        local AGENT = "=debugger"

        local M = {}
        local breakpoints = {}      -- "@game/lua/UI/MainScreen.lua" -> { [line] = breakpoint }
        local step = nil            -- { mode = "in" | "over" | "out", depth = n }
        local pauseNow = false
        local breakOnError = false
        local attached = false
        local stopping = false
        local refs, nextRef = {}, 1
        local marker = nil          -- the function just below the frames shown while paused
        local hook = nil
        local mode = "off"
        local interpreting = false  -- LuaJIT's compiler is off for a step or a pause
        local coroutines = setmetatable({}, { __mode = "k" })  -- every coroutine seen, while it lives -> its thread id
        local nextThread = 2                                    -- the main thread is 1

        ---------------------------------------------------------------- JSON out
        local arrayMeta = {}
        local function array(t) return setmetatable(t or {}, arrayMeta) end
        local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\b'] = '\\b', ['\f'] = '\\f', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }
        local function encode(v)
          local t = type(v)
          if t == "string" then
            return '"' .. v:gsub('[%c"\\]', function(c) return escapes[c] or string.format("\\u%04x", c:byte()) end) .. '"'
          elseif t == "number" then
            if v ~= v or v == math.huge or v == -math.huge then return "null" end
            if math.floor(v) == v and math.abs(v) < 2^53 then return string.format("%d", v) end
            return string.format("%.17g", v)
          elseif t == "boolean" then
            return tostring(v)
          elseif t == "table" then
            local out = {}
            if getmetatable(v) == arrayMeta then
              for i = 1, #v do out[i] = encode(v[i]) end
              return "[" .. table.concat(out, ",") .. "]"
            end
            for k, item in pairs(v) do out[#out + 1] = encode(tostring(k)) .. ":" .. encode(item) end
            return "{" .. table.concat(out, ",") .. "}"
          end
          return "null"
        end

        local function respond(req, body, failure)
          bridge.Send(encode({ type = "response", request_seq = req.seq, command = req.command,
            success = failure == nil, message = failure, body = body or {} }))
        end
        local function event(name, body) bridge.Send(encode({ type = "event", event = name, body = body or {} })) end

        ---------------------------------------------------------------- the hook
        local function anyBreakpoint() return next(breakpoints) ~= nil end

        -- Coroutines are threads of the editor's: each one made is seen here (under PUC Lua it also needs its
        -- own hook when the breakpoints change), and one running when the game stops is seen then.
        local function seen(co)
          if co ~= nil and coroutines[co] == nil then
            coroutines[co] = nextThread
            nextThread = nextThread + 1
          end
          return co
        end
        local create, resume = coroutine.create, coroutine.resume
        coroutine.create = function(f)
          local co = seen(create(f))
          if mode ~= "off" then native.hook(co) end
          return co
        end
        local function passOn(ok, ...)
          if not ok then error((...), 0) end
          return ...
        end
        coroutine.wrap = function(f)
          local co = coroutine.create(f)
          return function(...) return passOn(resume(co, ...)) end
        end
        -- The game's script routines are made by the base script, which keeps its own coroutine.create.
        local startCoroutine = rawget(_G, "StartCoroutine")
        if startCoroutine ~= nil then
          StartCoroutine = function(f, ...)
            local co = seen(startCoroutine(f, ...))
            if mode ~= "off" then native.hook(co) end
            return co
          end
        end

        local function threadList()
          local list = array({ { id = 1, name = "main" } })
          for co, id in pairs(coroutines) do
            if coroutine.status(co) ~= "dead" then
              -- Where it waits: its innermost script frame (under the native yield or resume).
              local level, info = 0, nil
              repeat
                info = getinfo(co, level, "Sl")
                level = level + 1
              until info == nil or info.what ~= "C"
              info = info or {}
              local where = info.short_src and (info.short_src .. ":" .. tostring(info.currentline)) or coroutine.status(co)
              list[#list + 1] = { id = id, name = "coroutine " .. id .. " (" .. where .. ")" }
            end
          end
          table.sort(list, function(a, b) return a.id < b.id end)
          return list
        end

        local function threadOf(id)
          for co, n in pairs(coroutines) do
            if n == id then return co end
          end
          return nil
        end

        -- The hook of every thread: hooks belong to a thread under PUC Lua (a new coroutine takes its maker's),
        -- to the whole state under LuaJIT.
        local function hookThreads()
          native.hook()
          if jit == nil then
            for co in pairs(coroutines) do
              if coroutine.status(co) ~= "dead" then native.hook(co) end
            end
          end
        end

        local function sendBreakpoints()
          local lines = {}
          for source, byLine in pairs(breakpoints) do
            local list = {}
            for line in pairs(byLine) do list[#list + 1] = line end
            lines[source] = list
          end
          native.breakpoints(lines)
        end

        local function update()
          local wanted = (step ~= nil or pauseNow) and "lines" or anyBreakpoint() and "breakpoints" or "off"
          if jit ~= nil then
            -- Compiled code runs no line hook: a step or a pause runs interpreted. With breakpoints the compiler
            -- stays on: each call of a function that can hit is reported here and that function is kept out of
            -- compiled code, and traces from before are dropped.
            if wanted == "lines" and not interpreting then
              interpreting = true
              jit.off()
              jit.flush()
            elseif wanted ~= "lines" and interpreting then
              interpreting = false
              jit.on()
            end
            if wanted == "breakpoints" then jit.flush() end
          end
          mode = wanted
          native.mode(wanted, jit ~= nil)
          hookThreads()
        end

        local function depth()
          local d = 1
          while getinfo(d + 1, "l") ~= nil do d = d + 1 end
          return d
        end

        local function frameEnv(level)
          local env = setmetatable({}, { __index = _G })
          local info = getinfo(level + 1, "f")
          if info ~= nil and info.func ~= nil then
            local i = 1
            while true do
              local name, value = getupvalue(info.func, i)
              if name == nil then break end
              env[name] = value
              i = i + 1
            end
          end
          local i = 1
          while true do
            local name, value = getlocal(level + 1, i)
            if name == nil then break end
            if name:sub(1, 1) ~= "(" then env[name] = value end
            i = i + 1
          end
          return env
        end

        -- Runs `text` as an expression (or else a statement) among the frame's locals and upvalues.
        local function evaluate(text, level)
          local chunk = loadstring("return " .. text, "=eval") or loadstring(text, "=eval")
          if chunk == nil then
            local _, problem = loadstring("return " .. text, "=eval")
            return false, problem
          end
          setfenv(chunk, frameEnv(level + 1))
          return pcall(chunk)
        end

        local stop

        local function interpolate(message, level)
          return (message:gsub("{(.-)}", function(text)
            -- From here: this function, gsub, interpolate, then its caller's levels.
            local ok, value = evaluate(text, level + 3)
            return ok and tostring(value) or ("{" .. tostring(value) .. "}")
          end))
        end

        local function hitReached(bp)
          bp.hits = bp.hits + 1
          local condition = bp.hitCondition
          if condition == nil then return true end
          local op, n = condition:match("^%s*([%%><=]*)%s*(%d+)%s*$")
          n = tonumber(n)
          if n == nil then return true end
          if op == "%" then return bp.hits % n == 0 end
          if op == ">" then return bp.hits > n end
          if op == ">=" then return bp.hits >= n end
          return bp.hits == n
        end

        -- Whether the breakpoint stops the game here (a log point only writes its message).
        local function shouldStop(bp, level)
          if bp.condition ~= nil then
            local ok, value = evaluate(bp.condition, level + 1)
            if not ok or not value then return false end
          end
          if not hitReached(bp) then return false end
          if bp.logMessage ~= nil then
            event("output", { category = "console", output = interpolate(bp.logMessage, level + 1) .. "\n" })
            return false
          end
          return true
        end

        local uncompiled = setmetatable({}, { __mode = "k" })

        hook = function(why, line)
          if stopping then return end
          if why == "call" then
            -- LuaJIT: a function that can hit is starting; compiled, its lines would run no hook.
            local func = getinfo(2, "f").func
            if not uncompiled[func] then
              uncompiled[func] = true
              jit.off(func)
            end
            return
          end
          local info = getinfo(2, "S")
          local source = info.source
          if source == AGENT then return end
          if pauseNow then
            pauseNow = false
            stop(hook, "pause")
            return
          end
          if step ~= nil then
            local d = depth() - 2
            -- A line event again on the line stepped from (the rest of it, after a call returned) is no step.
            local moved = d ~= step.depth or line ~= step.line
            if (step.mode == "in" and moved) or (step.mode == "over" and (d < step.depth or d == step.depth and moved))
              or (step.mode == "out" and d < step.depth) then
              step = nil
              stop(hook, "step")
              return
            end
            if not moved then return end
          end
          local lines = breakpoints[source]
          local bp = lines and lines[line]
          if bp ~= nil and shouldStop(bp, 2) then stop(hook, "breakpoint") end
        end
        native.handler(hook)

        ---------------------------------------------------------------- paused
        local function markerLevel()
          local level = 2
          while true do
            local info = getinfo(level, "f")
            if info == nil then return nil end
            if info.func == marker then return level end
            level = level + 1
          end
        end

        -- The stack level (from the caller) of a shown frame (1 the innermost).
        local function levelOf(frame)
          local base = markerLevel()
          return base and (base + frame - 2) or nil
        end

        local function newRef(entry)
          refs[nextRef] = entry
          nextRef = nextRef + 1
          return nextRef - 1
        end

        local function describe(value)
          local t = type(value)
          if t == "string" then return string.format("%q", value) end
          if t == "table" then
            local n = 0
            for _ in pairs(value) do n = n + 1 end
            return "table (" .. n .. ")"
          end
          return tostring(value)
        end

        local function variable(name, value)
          return { name = tostring(name), value = describe(value), type = type(value),
            variablesReference = type(value) == "table" and newRef({ kind = "table", value = value }) or 0 }
        end

        local function pathOf(source)
          if source:sub(1, 1) ~= "@" then return nil end
          local file = source:sub(2)
          if file:sub(1, 1) == "/" then return file end
          return root .. "/" .. file
        end

        -- Frames of a coroutine other than the stopped thread are numbered from its thread's id times this.
        local OTHER = 100000

        local function currentThread()
          local co = coroutine.running()
          return co and coroutines[seen(co)] or 1
        end

        -- The coroutine and its stack level of a frame of a thread that is not the stopped one, or nil.
        local function otherFrame(frame)
          if frame < OTHER then return nil end
          local co = threadOf(math.floor(frame / OTHER))
          if co == nil or coroutine.status(co) == "dead" then return nil end
          return co, frame % OTHER - 1
        end

        local function frameOf(info, id)
          if info.what == "C" then
            -- Where native code called the scripts (or the scripts called it).
            return { id = id, name = "[native] " .. (info.name or "?"), line = 0, column = 0, presentationHint = "label" }
          end
          local path = pathOf(info.source)
          return { id = id, name = info.name or (info.what == "main" and "main chunk" or "?"),
            line = info.currentline, column = 1,
            source = path and { name = path:match("[^/]+$"), path = path } or { name = info.short_src, presentationHint = "deemphasize" } }
        end

        -- The stack of a coroutine that waits (suspended, or resuming another), from its innermost frame.
        local function otherStackTrace(req, id)
          local frames = array()
          local co = threadOf(id)
          local level = 0
          while co ~= nil and coroutine.status(co) ~= "dead" do
            local info = getinfo(co, level, "nSl")
            if info == nil then break end
            frames[#frames + 1] = frameOf(info, id * OTHER + level + 1)
            level = level + 1
          end
          respond(req, { stackFrames = frames, totalFrames = #frames })
        end

        local function stackTrace(req)
          local id = req.arguments and req.arguments.threadId
          if type(id) == "number" and id ~= currentThread() then return otherStackTrace(req, id) end
          local frames = array()
          local base = markerLevel()
          local level = base and base + 1 or nil
          local index = 1
          while level ~= nil do
            local info = getinfo(level - 1, "nSl")
            if info == nil then break end
            frames[#frames + 1] = frameOf(info, index)
            level = level + 1
            index = index + 1
          end
          -- The game's own code called the outermost script function (a coroutine's, its resume).
          frames[#frames + 1] = { id = index, name = "[native] the game", line = 0, column = 0, presentationHint = "label" }
          respond(req, { stackFrames = frames, totalFrames = #frames })
        end

        local function variables(req)
          local entry = refs[req.arguments.variablesReference]
          local list = array()
          if entry == nil then return respond(req, { variables = list }) end
          local co, at = otherFrame(entry.frame or 0)
          if co ~= nil and (entry.kind == "locals" or entry.kind == "upvalues") then
            local info = entry.kind == "upvalues" and getinfo(co, at, "f")
            local i = 1
            while true do
              local name, value
              if info then name, value = getupvalue(info.func, i) else name, value = getlocal(co, at, i) end
              if name == nil then break end
              if name:sub(1, 1) ~= "(" then list[#list + 1] = variable(name, value) end
              i = i + 1
            end
          elseif entry.kind == "locals" then
            local level = levelOf(entry.frame)
            local i = 1
            while level ~= nil do
              local name, value = getlocal(level, i)
              if name == nil then break end
              if name:sub(1, 1) ~= "(" then list[#list + 1] = variable(name, value) end
              i = i + 1
            end
          elseif entry.kind == "upvalues" then
            local level = levelOf(entry.frame)
            local info = level and getinfo(level, "f")
            local i = 1
            while info ~= nil and info.func ~= nil do
              local name, value = getupvalue(info.func, i)
              if name == nil then break end
              list[#list + 1] = variable(name, value)
              i = i + 1
            end
          else
            local t = entry.kind == "globals" and _G or entry.value
            local keys = {}
            for k in pairs(t) do keys[#keys + 1] = k end
            table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
            for i = 1, math.min(#keys, 1000) do list[#list + 1] = variable(keys[i], t[keys[i]]) end
          end
          respond(req, { variables = list })
        end


        local function handlePaused(req)
          local c = req.command
          local args = req.arguments or {}
          if c == "threads" then
            respond(req, { threads = threadList() })
          elseif c == "stackTrace" then
            stackTrace(req)
          elseif c == "scopes" then
            local frame = args.frameId
            respond(req, { scopes = array({
              { name = "Locals", presentationHint = "locals", variablesReference = newRef({ kind = "locals", frame = frame }), expensive = false },
              { name = "Upvalues", variablesReference = newRef({ kind = "upvalues", frame = frame }), expensive = false },
              { name = "Globals", variablesReference = newRef({ kind = "globals" }), expensive = true },
            }) })
          elseif c == "variables" then
            variables(req)
          elseif c == "evaluate" then
            if otherFrame(args.frameId or 1) then return respond(req, nil, "evaluate works in the frames of the stopped thread") end
            local level = levelOf(args.frameId or 1)
            if level == nil then return respond(req, nil, "no such frame") end
            local ok, value = evaluate(args.expression or "", level)
            if ok then
              local v = variable("result", value)
              respond(req, { result = v.value, type = v.type, variablesReference = v.variablesReference })
            else
              respond(req, nil, tostring(value))
            end
          elseif c == "continue" then
            respond(req, { allThreadsContinued = true })
            return true
          elseif c == "next" or c == "stepIn" or c == "stepOut" then
            local base = markerLevel()
            local d = 0
            while base ~= nil and getinfo(base + d, "l") ~= nil do d = d + 1 end
            local at = base and getinfo(base, "l")
            step = { mode = c == "next" and "over" or c == "stepIn" and "in" or "out", depth = d, line = at and at.currentline }
            respond(req)
            return true
          elseif c == "disconnect" then
            M.detach()
            respond(req)
            return true
          else
            return M.handle(req)
          end
          return false
        end

        stop = function(below, reason, text)
          stopping = true
          marker = below
          refs, nextRef = {}, 1
          event("stopped", { reason = reason, threadId = currentThread(), allThreadsStopped = true, text = text,
            description = text })
          while true do
            local raw = bridge.Next()
            if raw == nil then M.detach(); break end
            local ok, req = pcall(decode, raw)
            if ok and type(req) == "table" then
              local done, resume = pcall(handlePaused, req)
              if not done then respond(req, nil, tostring(resume)) end
              if done and resume then break end
            end
          end
          marker = nil
          refs = {}
          stopping = false
          update()
        end

        ---------------------------------------------------------------- running
        -- A field the editor left out or sent as null (which arrives as cjson's null, not nil) is no text.
        local function text(v) return type(v) == "string" and v ~= "" and v or nil end

        local function setBreakpoints(req)
          local args = req.arguments
          local path = args.source and args.source.path or ""
          local relative = path
          if root ~= "" and path:sub(1, #root + 1) == root .. "/" then relative = path:sub(#root + 2) end
          local source = "@" .. relative
          local lines, shown = {}, array()
          for _, b in ipairs(args.breakpoints or {}) do
            lines[b.line] = { condition = text(b.condition), hitCondition = text(b.hitCondition), logMessage = text(b.logMessage), hits = 0 }
            shown[#shown + 1] = { verified = true, line = b.line, source = { path = path } }
          end
          breakpoints[source] = next(lines) ~= nil and lines or nil
          sendBreakpoints()
          update()
          respond(req, { breakpoints = shown })
        end

        -- Requests while the game runs; true when the request lets a paused game go on.
        function M.handle(req)
          if type(req) == "string" then req = decode(req) end
          local c = req.command
          attached = true
          if c == "setBreakpoints" then
            setBreakpoints(req)
          elseif c == "setExceptionBreakpoints" then
            breakOnError = false
            for _, f in ipairs(req.arguments.filters or {}) do
              if f == "uncaught" then breakOnError = true end
            end
            respond(req, { breakpoints = array() })
          elseif c == "threads" then
            respond(req, { threads = threadList() })
          elseif c == "pause" then
            -- Answered first: the next script line stops the game, and answering can run some (a binding's).
            respond(req)
            pauseNow = true
            update()
          elseif c == "continue" then
            respond(req, { allThreadsContinued = true })
          elseif c == "configurationDone" then
            -- An editor attaching to a running game can have stopped it on a breakpoint before it said so.
            respond(req)
          elseif c == "disconnect" then
            M.detach()
            respond(req)
          else
            respond(req, nil, "the game is not paused: " .. tostring(c) .. " needs a stopped script")
          end
          return false
        end

        function M.detach()
          breakpoints, step, pauseNow, breakOnError, attached = {}, nil, false, false, false
          sendBreakpoints()
          update()
        end

        -- The message handler of uncaught errors (and of the scripts' xpcall with debug.traceback): with the
        -- editor asking for it, the game stops where the error was raised, before anything unwinds.
        function M.onError(message, level, ...)
          if type(message) == "thread" then return traceback(message, level, ...) end
          if breakOnError and attached and not stopping and message ~= nil then
            stop(M.onError, "exception", tostring(message))
          end
          return traceback(message, (tonumber(level) or 1) + 1)
        end
        debug.traceback = M.onError

        return M
        """;
}
